/*
 * Simulates many players at once, each a task with its own client, random source and local copy of
 * its records. RunAsync starts the players and a memory sampler, waits for all of them, and only
 * then prints the figures. PlayAsync signs up, creates and reads the records, then repeats runs,
 * purchases and leaderboard reads until the time is up. Its cloud calls go through Timed, which
 * files latencies and errors by call name in concurrent collections that all players share.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.CloudBench;

/// <summary>
/// (e) Players online: each simulated player runs the game's calls through the game's own cloud client (its
/// session, token refresh and rotation): sign up, create the records, read the profile, then a run saved every
/// 30-90 s (power-up counts, coins, leaderboard score, a new best now and then), a purchase now and then, the
/// leaderboard read. Players arrive over the first half minute. Errors and p50/p99 per call, the servers' memory.
/// </summary>
internal static class OnlineBench
{
    private static readonly string[] Maps = ["Factory", "Farm", "Happy_lands", "Pharadohs", "Rooftops", "Sunset_hills"];
    /// <summary>
    /// The names must be unique, since each becomes a key of a player's _store dictionary, and they
    /// go into the JSON of StoreJson unescaped.
    /// </summary>
    private static readonly string[] StoreFields =
        ["shield", "medkit", "doublecoin", "magnet", "Bob", "Orei", "Max", "Akako", "Goro", "rocky", "Nero",
         "Factory", "Farm", "Happy_lands", "Pharadohs", "Rooftops", "Sunset_hills"];

    public static async Task RunAsync(BenchTarget target, int players, TimeSpan duration)
    {
        await using var cloud = await BenchCloud.StartAsync("online", target);
        var calls = new ConcurrentDictionary<string, Latency>();
        var errors = new ConcurrentDictionary<string, int>();
        var firstErrors = new ConcurrentQueue<string>();
        double peakMemory = 0;
        var stopAt = DateTime.UtcNow + duration;
        // A backstop two minutes past the planned end: players stop by stopAt on their own, and
        // the token cancels calls that are still hanging by then.
        using var stop = new CancellationTokenSource(duration + TimeSpan.FromMinutes(2));

        // Only this task writes peakMemory, and it is awaited before the value is printed, so no
        // lock is needed. It samples about once a second, so a shorter peak can be missed.
        var sampler = Task.Run(async () =>
        {
            while (DateTime.UtcNow < stopAt)
            {
                peakMemory = Math.Max(peakMemory, cloud.ServerMemoryMb);
                await Task.Delay(1000);
            }
        });

        await Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            // Seeding with the player's index gives each player the same sequence of choices on
            // every run, though server timing still varies.
            var random = new Random(i);
            // Arrivals spread over a quarter of the duration, at most 30 s: a 60 s benchmark
            // spreads them over 15 s, a 10 minute one over 30 s.
            await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * Math.Min(30, duration.TotalSeconds / 4)));
            // Each player has a folder of its own, so the sessions of different clients do not
            // mix, and players are dealt to the servers in turn by index.
            string folder = Path.Combine(cloud.DataDir, "players", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var client = new CloudClient(cloud.BaseUrls[i % cloud.BaseUrls.Count], folder);
            var player = new SimulatedPlayer(client, random, calls, errors, firstErrors);
            await player.PlayAsync(i, stopAt, stop.Token);
        })));
        await sampler;

        string prefix = $"online.{target.Name}.players_{players}";
        Report.Line($"{prefix}.minutes", duration.TotalMinutes, "F1");
        foreach (var (call, latency) in calls.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            Report.Line($"{prefix}.{call}.count", latency.Count, "F0");
            Report.Line($"{prefix}.{call}.p50_ms", latency.PercentileMs(50), "F3");
            Report.Line($"{prefix}.{call}.p99_ms", latency.PercentileMs(99), "F3");
        }

        Report.Line($"{prefix}.errors", errors.Values.Sum(), "F0");
        foreach (string error in firstErrors.Take(5))
        {
            Report.Line($"{prefix}.error", error);
        }

        Report.Line($"{prefix}.server_rss_peak_mb", peakMemory, "F0");
    }

    /// <summary>One player's session: the calls the game makes, in the game's order.</summary>
    private sealed class SimulatedPlayer(CloudClient client, Random random, ConcurrentDictionary<string, Latency> calls,
        ConcurrentDictionary<string, int> errors, ConcurrentQueue<string> firstErrors)
    {
        /// <summary>
        /// The player's own view of its records. The values it writes are worked out from these
        /// fields, not from what it reads back.
        /// </summary>
        private readonly Dictionary<string, int> _store = StoreFields.ToDictionary(f => f, f => f == "Happy_lands" ? 1 : 0);
        private readonly Dictionary<string, int> _bests = Maps.ToDictionary(m => m, _ => 0);
        private int _coins;
        private int _gems = 50;

        public async Task PlayAsync(int index, DateTime stopAt, CancellationToken ct)
        {
            var signIn = await Timed("signUp", () => client.Auth.SignUpAnonymouslyAsync(ct));
            // Without a user id there are no paths to write to, so this player ends here; Timed
            // has already counted the error.
            if (!signIn.IsSucceeded)
            {
                return;
            }

            string uid = signIn.Value!.User.UserId;
            var root = client.Database.Root;
            string name = "player " + index;

            // A new account's records (the sign-in screen's guest flow), then the profile read that every write waits for.
            await Timed("createRecords", async () =>
            {
                // The four writes run together and are timed as one call, so the latency is that
                // of the slowest. One failure is enough to count the whole step as an error.
                var results = await Task.WhenAll(
                    root.Child("users/" + uid).SetValueAsync(name, ct),
                    root.Child("userInfo/" + uid).UpdateChildrenAsync(ProfileUpdate(), ct),
                    root.Child("storeInfo/" + uid).SetRawJsonAsync(StoreJson(), ct),
                    root.Child("leaderboard/" + uid).SetRawJsonAsync($$"""{"name":"{{name}}","score":0}""", ct));
                return results.FirstOrDefault(r => !r.IsSucceeded) ?? results[0];
            });
            await Timed("readProfile", async () =>
            {
                // Started but not yet awaited, so that both reads overlap. A failed store read is
                // returned first; otherwise the profile's result decides.
                var store = root.Child("storeInfo/" + uid).GetAsync(ct);
                var profile = await root.Child("userInfo/" + uid).GetAsync(ct);
                var storeRead = await store;
                return storeRead.IsSucceeded ? profile : storeRead;
            });

            while (DateTime.UtcNow < stopAt && !ct.IsCancellationRequested)
            {
                var pause = TimeSpan.FromSeconds(30 + random.NextDouble() * 60);
                // A pause that would pass stopAt ends the session at once, so no run starts late.
                // As a pause lasts at least 30 s, a shorter benchmark measures only sign-up,
                // creation and the first read.
                if (DateTime.UtcNow + pause > stopAt)
                {
                    break;
                }

                await Task.Delay(pause, ct);
                await SaveRunAsync(root, uid, ct);
                if (random.NextDouble() < 0.25)
                {
                    await BuyAsync(root, uid, ct);
                }

                if (random.NextDouble() < 0.5)
                {
                    await Timed("leaderboard", () => root.Child("leaderboard").OrderByChild("score").LimitToLast(100).GetAsync(ct));
                }
            }
        }

        // The end of a run: the power-up counts that changed, then coins, leaderboard score and a beaten best.
        private async Task SaveRunAsync(CloudReference root, string uid, CancellationToken ct)
        {
            var counts = new Dictionary<string, object?>();
            if (random.NextDouble() < 0.3 && _store["shield"] > 0)
            {
                counts[$"/storeInfo/{uid}/shield"] = --_store["shield"];
            }

            // Sent after every run, even when no shield was used and counts is empty.
            await Timed("updateStoreInfo", () => root.UpdateChildrenAsync(counts, ct));

            int score = random.Next(50, 3000);
            int coins = random.Next(0, 200);
            string map = Maps[random.Next(Maps.Length)];
            _coins += coins;
            // The score adds the bests as they stood before this run: with bests of 1000 and 500,
            // a run of 700 on the second map sends 700 + 1500 = 2200, and only then does that best
            // become 700.
            var update = new Dictionary<string, object?>
            {
                [$"/userInfo/{uid}/coins"] = _coins,
                [$"/leaderboard/{uid}/score"] = score + _bests.Values.Sum(),
            };
            if (_bests[map] < score)
            {
                _bests[map] = score;
                update[$"/userInfo/{uid}/MapsProgress/{map}"] = score;
            }

            var saved = await Timed("saveScoreAndCoins", () => root.UpdateChildrenAsync(update, ct));
            if (!saved.IsSucceeded)
            {
                // The total was raised beforehand because the update carries it; a failed save
                // takes the coins back, so the next total leaves them out.
                _coins -= coins;
            }
        }

        private async Task BuyAsync(CloudReference root, string uid, CancellationToken ct)
        {
            // An item costs 5 gems. From 50, ten purchases leave 0, and the next visit only adds
            // 20 and buys nothing.
            if (_gems < 5)
            {
                _gems += 20; // a rewarded advert
                await Timed("addGems", () => root.Child($"userInfo/{uid}/gems").SetValueAsync(_gems, ct));
                return;
            }

            // Both new values go in one update, and the local counts change only once it has
            // succeeded.
            var bought = await Timed("buyItem", () => root.UpdateChildrenAsync(new Dictionary<string, object?>
            {
                [$"/storeInfo/{uid}/shield"] = _store["shield"] + 1,
                [$"/userInfo/{uid}/gems"] = _gems - 5,
            }, ct));
            if (bought.IsSucceeded)
            {
                _store["shield"]++;
                _gems -= 5;
            }
        }

        private Dictionary<string, object?> ProfileUpdate()
        {
            // These paths are relative to the player's userInfo record, unlike the full paths that
            // SaveRunAsync sends from the root.
            var update = new Dictionary<string, object?> { ["/gems"] = 0, ["/coins"] = 0 };
            foreach (string map in Maps)
            {
                update["/MapsProgress/" + map] = 0;
            }

            return update;
        }

        private string StoreJson() => "{" + string.Join(",", StoreFields.Select(f => $"\"{f}\":{_store[f]}")) + "}";

        private async Task<T> Timed<T>(string call, Func<Task<T>> body) where T : CloudResult
        {
            long started = Stopwatch.GetTimestamp();
            var result = await body();
            // Failed calls are timed as well, so percentiles include them. An exception from the
            // body skips the recording and goes on to the caller.
            calls.GetOrAdd(call, _ => new Latency()).AddRange([Stopwatch.GetTimestamp() - started]);
            if (!result.IsSucceeded)
            {
                errors.AddOrUpdate(call, 1, (_, n) => n + 1);
                // Keeps a sample of messages while errors counts them all. Check and enqueue are
                // separate steps, so racing players may push it slightly past 20, which is
                // harmless as only five are printed.
                if (firstErrors.Count < 20)
                {
                    firstErrors.Enqueue($"{call}: {result}");
                }
            }

            return result;
        }
    }
}
