/*
 * Puts unusable files in a data folder, or leaves out what a PostgreSQL setup needs, and checks
 * how the start fails. Most cases run the real server process through CloudServerProcess, since
 * exit code and standard error are what an operator sees. One starts CloudHost inside the test
 * process and looks at the exception instead. The damaged files are read again afterwards, because
 * a start that replaced one would destroy what might still be recovered.
 */
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Storage;

namespace DisasterDash.Cloud.Tests;

/// <summary>A data folder the service cannot open: one line naming the file and what to do, a failed start, the file kept.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// The cases fail at different depths: a database with a valid first header but text behind it,
    /// one with no header at all, JSON cut off in the middle, and well-formed JSON whose keys are
    /// too short.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "tree.db", "SQLite format 3\0 but the rest of it is not a database at all, only text written over it" },
        { "accounts.db", "not a database" },
        { CloudSecrets.FileName, "{\"tokenSecret\":" },
        { CloudSecrets.FileName, "{\"tokenSecret\":\"short\",\"googleKey\":\"short\",\"facebookKey\":\"short\"}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task TheServerStopsWithOneLineAndLeavesTheFileInPlace(string name, string content)
    {
        string dataDir = TestCloud.NewFolder("damaged");
        string file = Path.Combine(dataDir, name);
        await File.WriteAllTextAsync(file, content);

        var (exitCode, error) = await CloudServerProcess.RunUntilExitAsync(
            "--urls", $"http://127.0.0.1:{CloudServerProcess.FreePort()}", "--data-dir", dataDir);

        Assert.NotEqual(0, exitCode);
        // Single fails on no line as well as on two, so the message must be there and must stand
        // alone.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(file, line);
        Assert.Contains("cannot be opened", line);
        Assert.Contains("restore it from a backup", line);
        // Stack trace lines in .NET begin with this text, so an unhandled exception would be
        // caught here.
        Assert.DoesNotContain("   at ", error);
        Assert.Equal(content, await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task TheEmbeddedServiceFailsWithTheSameClearMessage()
    {
        string dataDir = TestCloud.NewFolder("embedded");
        string file = Path.Combine(dataDir, "tree.db");
        await File.WriteAllTextAsync(file, "damaged beyond use");

        var error = await Assert.ThrowsAsync<DataFileException>(() => CloudHost.StartAsync(dataDir));
        Assert.Contains(file, error.Message);
        // With no inner exception, a host that logs the whole error prints just the message and no
        // SQLite details.
        Assert.Null(error.InnerException);
        Assert.Equal("damaged beyond use", await File.ReadAllTextAsync(file));
    }

    [Theory]
    [InlineData(false, "--secrets FILE")]
    [InlineData(true, "Check that the server runs")]
    public async Task AServerOnPostgresWithoutSharedKeysOrADatabaseRefusesToStart(bool withSecrets, string expected)
    {
        string dataDir = TestCloud.NewFolder("pg");
        // Without `--secrets` the start is refused for the missing option. With it, the start gets
        // as far as the database, and nothing is expected to listen on port 1.
        string[] secrets = withSecrets ? ["--secrets", Path.Combine(dataDir, "shared-secrets.json")] : [];
        var (exitCode, error) = await CloudServerProcess.RunUntilExitAsync(
            ["--urls", $"http://127.0.0.1:{CloudServerProcess.FreePort()}", "--data-dir", dataDir,
             "--postgres", "Host=127.0.0.1;Port=1;Username=nobody;Password=hidden;Database=none", .. secrets]);
        Assert.NotEqual(0, exitCode);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(expected, line);
        // The connection string holds this password, and the error line must not repeat it.
        Assert.DoesNotContain("hidden", line);
    }
}
