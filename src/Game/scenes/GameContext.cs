using DisasterDash.Game.Art;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Scenes;

/// <summary>What every scene builder of this process shares: the engine, the options, the art and the sound.</summary>
public sealed class GameContext(Engine engine, GameOptions options, string dataDir, IPreferenceStore? prefs = null)
{
    private readonly Lazy<ArtLibrary> _art = new(() => ArtLibrary.Shared);
    private readonly Lazy<SoundLibrary> _sound = new(() => new SoundLibrary());

    public Engine Engine { get; } = engine;
    public GameOptions Options { get; } = options;

    /// <summary>Folder of the preference file, the remembered sign-in and the embedded cloud database.</summary>
    public string DataDir { get; } = dataDir;

    /// <summary>The device's preference store (the one file in the data folder).</summary>
    public IPreferenceStore Prefs { get; } = prefs ?? new MemoryPreferenceStore();

    /// <summary>The process's cloud client (embedded or shared server); null when the game has no cloud.</summary>
    public CloudClient? Cloud { get; init; }

    /// <summary>The game's pictures, drawn on first use.</summary>
    public ArtLibrary Art => _art.Value;

    /// <summary>The run's templates, kept from one run to the next on the same map.</summary>
    public RunTemplates RunTemplates { get; } = new();

    /// <summary>The game's sounds, rendered on first use.</summary>
    public SoundLibrary Sound => _sound.Value;
}
