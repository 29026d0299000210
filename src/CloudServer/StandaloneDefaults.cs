using Microsoft.Extensions.Configuration.Memory;

namespace DisasterDash.CloudServer;

/// <summary>
/// Settings in which a shared server differs from the game's embedded one, as lowest-priority defaults that the
/// environment and the command line override: the local identity provider stays off unless
/// "--Cloud:Identity:Enabled true" (or CLOUD__IDENTITY__ENABLED=true) turns it on.
/// </summary>
internal static class StandaloneDefaults
{
    public static void Apply(ConfigurationManager configuration) =>
        configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?> { ["Cloud:Identity:Enabled"] = "false" },
        });
}
