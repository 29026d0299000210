/*
 * Starts the service inside the test process through CloudHost, or through TestCloud where two
 * servers are compared, and checks what depends on its start. The secrets file is the common
 * thread: it is created once, read again on the next start, and shared by instances that start at
 * the same moment. A token issued under one key must be accepted wherever that key is in use,
 * which the tests show across a restart and between two servers. The listen queue is checked from
 * outside, by asking Linux.
 */
using System.Net;
using DisasterDash.Cloud.Hosting;

namespace DisasterDash.Cloud.Tests;

/// <summary>The embedded host: health, the generated secrets file, and what survives a restart on the same data folder.</summary>
public sealed class HostingTests
{
    [Fact]
    public async Task SecretsAreGeneratedOnceOwnerOnlyAndKeepTokensValidAcrossRestarts()
    {
        string dataDir = TestCloud.NewFolder("host");
        string token;
        string uid;
        // The block ends by disposing the first host, so the second one starts on a folder that is
        // no longer in use.
        await using (var first = await CloudHost.StartAsync(dataDir))
        {
            using var http = new HttpClient { BaseAddress = first.BaseUrl };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
            Assert.Equal("127.0.0.1", first.BaseUrl.Host);
            using var client = new Platform.Cloud.CloudClient(first.BaseUrl, Path.Combine(dataDir, "client"));
            var signIn = await client.Auth.SignUpAnonymouslyAsync();
            uid = signIn.Value!.User.UserId;
            token = (await client.Auth.GetIdTokenAsync()).Value!;
            // The name is written before the restart, so that the second host must prove both that
            // the token is valid and that the data was kept.
            Assert.True((await client.Database.Child($"users/{uid}").SetValueAsync("Ada")).IsSucceeded);
        }

        string secrets = Path.Combine(dataDir, CloudSecrets.FileName);
        string text = await File.ReadAllTextAsync(secrets);
        if (!OperatingSystem.IsWindows())
        {
            // The file holds the signing keys, so its mode must be read and write for the owner
            // and nothing for anyone else. Windows has no such mode to check.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secrets));
        }

        await using (var second = await CloudHost.StartAsync(dataDir))
        {
            // The same text as before means that the second start read the keys and did not
            // generate new ones.
            Assert.Equal(text, await File.ReadAllTextAsync(secrets));
            using var http = new HttpClient { BaseAddress = second.BaseUrl };
            using var request = new HttpRequestMessage(HttpMethod.Get, $"db/users/{uid}.json");
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("\"Ada\"", await response.Content.ReadAsStringAsync());
        }

        Directory.Delete(dataDir, recursive: true);
    }

    // A crowd connecting at once waits in the listen queue; past its length the system drops their handshakes and
    // they wait for a retransmission. The queue is sized for a crowd, and the setting changes it.
    [Theory]
    [InlineData(null, 4096)]
    [InlineData("1000", 1000)]
    public async Task TheListenQueueHoldsACrowdAndFollowsItsSetting(string? setting, int expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The queue's length is read from the system's socket table (ss), which Linux has.
        }

        // Left empty in the first case, so that the built-in queue length of 4096 is the one
        // measured.
        var settings = new Dictionary<string, string?>();
        if (setting != null)
        {
            settings["Cloud:Limits:ListenBacklog"] = setting;
        }

        await using var cloud = await CloudHost.StartAsync(new CloudHostOptions { DataDir = TestCloud.NewFolder("backlog"), Settings = settings });
        // Lists listening TCP sockets with numeric ports and no header, filtered to this host's
        // port, so the first word of the output is already the socket's state.
        var ss = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("ss", $"-ltnH sport = :{cloud.BaseUrl.Port}")
        {
            RedirectStandardOutput = true,
        })!;
        string listening = await ss.StandardOutput.ReadToEndAsync();
        await ss.WaitForExitAsync();

        // For a listening socket the third column is its queue's length, which the system caps at somaxconn.
        int cap = int.Parse(File.ReadAllText("/proc/sys/net/core/somaxconn").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        string[] columns = listening.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("LISTEN", columns[0]);
        // With somaxconn at 4096 the cases give 4096 and 1000. With it at 128 both give 128, so
        // the test also passes on a machine with a low cap.
        Assert.Equal(Math.Min(expected, cap), int.Parse(columns[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    // Instances started together on one fresh secrets file must all sign with the keys of the one file that wins.
    [Fact]
    public async Task InstancesStartingTogetherOnAFreshSecretsFileShareItsKeys()
    {
        // A race does not show on every try, so it is run thirty times, each on a new folder where
        // no secrets file exists yet.
        for (int round = 0; round < 30; round++)
        {
            string file = Path.Combine(TestCloud.NewFolder("together"), "shared-secrets.json");
            var options = new CloudOptions { DataDir = TestCloud.NewFolder("data"), SecretsFile = file, Postgres = "Host=unused" };
            // Lets the eight go only when all have arrived, so that they look for the missing file
            // at nearly the same time.
            using var start = new Barrier(8);
            var loaded = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Factory.StartNew(() =>
            {
                // This blocks its thread. LongRunning asks for a dedicated thread per task, so the
                // eight need not wait for the thread pool to grow.
                start.SignalAndWait();
                return System.Text.Encoding.UTF8.GetString(CloudSecrets.Load(options).TokenSecret);
            }, TaskCreationOptions.LongRunning)));
            Assert.Single(loaded.Distinct());
            using var stored = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(file));
            // Agreeing with each other is not enough: the shared key must be the one in the file,
            // or an instance started later would sign with a different one.
            Assert.Equal(stored.RootElement.GetProperty("tokenSecret").GetString(), loaded[0]);
            // The secrets file must be alone in its folder, so an instance that lost the race may
            // leave no temporary file behind.
            Assert.Equal([Path.GetFileName(file)], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
        }
    }

    [Fact]
    public async Task AConfiguredSecretMustBeLongEnough()
    {
        string dataDir = TestCloud.NewFolder("short");
        var error = await Assert.ThrowsAnyAsync<Exception>(() => CloudHost.StartAsync(new CloudHostOptions
        {
            DataDir = dataDir,
            Settings = new Dictionary<string, string?> { ["Cloud:Auth:TokenSecret"] = "too-short" },
        }));
        // ToString includes inner exceptions, so the setting's name is found even if the start
        // wraps the error. For the same reason the next check covers the whole chain: the rejected
        // secret must not appear anywhere in it.
        Assert.Contains("Cloud:Auth:TokenSecret", error.ToString());
        Assert.DoesNotContain("too-short", error.ToString());
    }

    [Fact]
    public async Task AConfiguredSecretSignsTokensThatAnotherServerWithTheSameSecretAccepts()
    {
        // Forty characters, long enough to be accepted, and given to both servers in place of a
        // generated key.
        var settings = new Dictionary<string, string?> { ["Cloud:Auth:TokenSecret"] = new string('s', 40) };
        await using var one = await TestCloud.StartAsync(settings);
        await using var two = await TestCloud.StartAsync(settings);
        var me = await one.SignUpAsync();
        // The player signed up on the first server only, so the second can judge the token by
        // nothing but its signature and content. The status is what counts here, since no name was
        // written.
        var answer = await two.SendAsync(HttpMethod.Get, $"db/users/{me.Uid}.json", token: me.Token);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }
}
