/*
 * Checks where the game's data folder lies, by passing DataFolder.Resolve a lookup for environment
 * variables and a platform flag, so both branches run on any system and the real environment stays
 * untouched.
 */
using DisasterDash.Platform.Storage;

namespace DisasterDash.Platform.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/home", "/users/ann", "/data/home/DisasterDash")]
    [InlineData(null, "/users/ann", "/users/ann/.local/share/DisasterDash")]
    [InlineData("", "/users/ann", "/users/ann/.local/share/DisasterDash")]
    [InlineData("relative/path", "/users/ann", "/users/ann/.local/share/DisasterDash")]
    public void OnLinuxFollowsTheXdgDataHome(string? xdgDataHome, string home, string expected)
    {
        string folder = DataFolder.Resolve(name => name switch
        {
            "XDG_DATA_HOME" => xdgDataHome,
            "HOME" => home,
            _ => null,
        }, isLinux: true);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void ElsewhereUsesTheLocalApplicationData()
    {
        // The lookup answers every name with a path, so a result built from it would differ from
        // the expected folder.
        string folder = DataFolder.Resolve(_ => "/ignored", isLinux: false);

        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "DisasterDash"), folder);
    }
}
