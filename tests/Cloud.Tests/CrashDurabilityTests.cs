/*
 * Thirty-two players write rising numbers to a real server process until 3000 writes are
 * acknowledged, and then the process is killed in the middle of the load. A second process on the
 * same data folder must return, for each player, a number no older than the last acknowledged one
 * and no newer than the last one sent. Each write sets two nodes in one PATCH, so comparing the
 * two afterwards shows whether a write was ever kept by half.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace DisasterDash.Cloud.Tests;

/// <summary>A server process killed with SIGKILL under write load keeps every write it acknowledged, whole.</summary>
public sealed class CrashDurabilityTests
{
    private const int Players = 32;
    private const int AcknowledgedBeforeKill = 3000;

    [Fact]
    public async Task EveryAcknowledgedWriteSurvivesAKill()
    {
        string dataDir = TestCloud.NewFolder("crash");
        int port = CloudServerProcess.FreePort();
        var accounts = new (string Uid, string Token)[Players];
        // Slot i of both arrays is written by writer i alone, and read by the test only after the
        // writers have finished, so no lock is needed.
        var acknowledged = new long[Players];
        var attempted = new long[Players];

        using (var server = await CloudServerProcess.StartAsync(dataDir, port))
        {
            using var http = new HttpClient { BaseAddress = server.BaseUrl };
            for (int i = 0; i < Players; i++)
            {
                using var json = JsonDocument.Parse(await (await http.PostAsync("auth/v1/signUp", null)).Content.ReadAsStringAsync());
                accounts[i] = (json.RootElement.GetProperty("localId").GetString()!, json.RootElement.GetProperty("idToken").GetString()!);
            }

            long total = 0;
            var killed = new TaskCompletionSource();
            var writers = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
            {
                for (long n = 1; n < 1_000_000; n++)
                {
                    // Noted before sending, because a write whose answer is lost in the kill may
                    // still have been stored.
                    attempted[i] = n;
                    if (!await TryWriteAsync(http, accounts[i], n))
                    {
                        return;
                    }

                    acknowledged[i] = n;
                    // Increment gives each writer a different total, so exactly one of them sees
                    // 3000 and gives the signal. The others keep writing, which keeps the server
                    // under load when it is killed.
                    if (Interlocked.Increment(ref total) == AcknowledgedBeforeKill)
                    {
                        killed.TrySetResult();
                    }
                }
            })).ToArray();

            await killed.Task.WaitAsync(TimeSpan.FromMinutes(2));
            server.Kill();
            // Each writer stops at its first failed request, which the dead server brings about.
            // Only then are the two arrays final.
            await Task.WhenAll(writers).WaitAsync(TimeSpan.FromMinutes(1));
        }

        // The tokens issued before the kill are used again here, so the signing key has to survive
        // in the data folder too.
        using (var restarted = await CloudServerProcess.StartAsync(dataDir, port))
        {
            using var http = new HttpClient { BaseAddress = restarted.BaseUrl };
            for (int i = 0; i < Players; i++)
            {
                long coins = await ReadAsync(http, accounts[i], $"db/userInfo/{accounts[i].Uid}/coins.json");
                long score = await ReadAsync(http, accounts[i], $"db/leaderboard/{accounts[i].Uid}/score.json");
                // A writer has one request under way at a time, so the range spans one or two
                // values: with 94 acknowledged and 95 attempted, the server may hold 94 or 95.
                Assert.InRange(coins, acknowledged[i], attempted[i]);
                // Both nodes were set to the same n by the same PATCH; a difference would mean
                // that only part of a write was kept.
                Assert.Equal(coins, score);
            }
        }

        Assert.True(acknowledged.Sum() >= AcknowledgedBeforeKill);
        Directory.Delete(dataDir, recursive: true);
    }

    private static async Task<bool> TryWriteAsync(HttpClient http, (string Uid, string Token) account, long n)
    {
        // The keys are full paths from the root, which lets one request to `db/.json` change nodes
        // in two branches.
        string body = $$"""{"/userInfo/{{account.Uid}}/coins":{{n}},"/leaderboard/{{account.Uid}}/score":{{n}}}""";
        using var request = new HttpRequestMessage(HttpMethod.Patch, "db/.json") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Token);
        try
        {
            using var response = await http.SendAsync(request);
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (HttpRequestException)
        {
            // A broken connection is the expected end of a writer, so it counts as not
            // acknowledged instead of failing the test.
            return false;
        }
    }

    private static async Task<long> ReadAsync(HttpClient http, (string Uid, string Token) account, string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetInt64();
    }
}
