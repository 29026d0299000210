/*
 * Measures how fast Redis answers the top-100 query, as a yardstick for the server's own
 * leaderboard. RunAsync starts a server process on a free loopback port, loads the scores and ids
 * that LeaderboardBench makes, and times the query at each client count through Latency. It
 * returns queries per second keyed by client count, or null when no redis-server is on the PATH,
 * and the caller then prints no ratios. The process and its temporary folder last only for the
 * run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DisasterDash.CloudBench;

/// <summary>(c) The same top-100 workload against a Redis sorted set, on a redis-server started here for the run.</summary>
internal static class RedisBench
{
    public static async Task<IReadOnlyDictionary<int, double>?> RunAsync(int players, IReadOnlyList<int> clients, TimeSpan duration)
    {
        string? executable = FindOnPath("redis-server");
        if (executable == null)
        {
            Report.Line("redis", "skipped");
            return null;
        }

        int port = FreePort();
        string dir = Path.Combine(Path.GetTempPath(), $"cloudbench-redis-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", dir })
        {
            start.ArgumentList.Add(argument);
        }

        using var server = Process.Start(start)!;
        try
        {
            using var seed = await ConnectWhenReadyAsync(port);
            // Pipelined in batches of 10,000, so the client holds at most one batch of commands:
            // 25,000 players go as 0 to 9,999, 10,000 to 19,999 and 20,000 to 24,999.
            for (int from = 0; from < players; from += 10_000)
            {
                int to = Math.Min(players, from + 10_000);
                for (int i = from; i < to; i++)
                {
                    seed.Queue("ZADD", "leaderboard", LeaderboardBench.Score(i, players).ToString(), LeaderboardBench.PlayerId(i));
                }

                await seed.FlushAsync();
                // Replies come back in command order, one for each ZADD. They must all be read
                // here, or the next call on this connection would take a ZADD's answer for its
                // own.
                for (int i = from; i < to; i++)
                {
                    await seed.ReadReplyAsync();
                }
            }

            var top = (List<object?>)(await seed.CallAsync("ZREVRANGE", "leaderboard", "0", "99", "WITHSCORES"))!;
            // WITHSCORES returns member and score as separate items, so 100 players give 200; a
            // run with fewer than 100 players stops here.
            if (top.Count != 200)
            {
                throw new InvalidOperationException("redis returned " + top.Count + " items");
            }

            // One connection per client, one command in flight on each: what each HTTP client of the same run does.
            var connections = new RespConnection[clients.Max()];
            for (int i = 0; i < connections.Length; i++)
            {
                connections[i] = await RespConnection.ConnectAsync(port);
            }

            // The result is discarded: this pass only exercises every connection before the
            // figures are taken.
            await Latency.RunAsync(connections.Length, duration,
                (worker, _) => connections[worker].CallAsync("ZREVRANGE", "leaderboard", "0", "99", "WITHSCORES"));
            var (_, single) = await Latency.RunAsync(1, duration, (_, _) => connections[0].CallAsync("ZREVRANGE", "leaderboard", "0", "99", "WITHSCORES"));
            Report.Line("redis.p50_ms", single.PercentileMs(50), "F3");
            var perSecond = new Dictionary<int, double>();
            foreach (int count in clients)
            {
                var (rate, many) = await Latency.RunAsync(count, duration,
                    (worker, _) => connections[worker].CallAsync("ZREVRANGE", "leaderboard", "0", "99", "WITHSCORES"));
                Report.Line($"redis.clients_{count}.per_second", rate, "F0");
                Report.Line($"redis.clients_{count}.p50_ms", many.PercentileMs(50), "F3");
                perSecond[count] = rate;
            }

            foreach (var connection in connections)
            {
                connection.Dispose();
            }

            return perSecond;
        }
        finally
        {
            // Runs after a failure too. The process must have exited before its working folder is
            // deleted.
            server.Kill();
            await server.WaitForExitAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The new process may not be listening yet, so a refused connection is tried again after 50
    /// ms. From attempt 100 on, after about five seconds of waits, the SocketException reaches the
    /// caller.
    /// </summary>
    private static async Task<RespConnection> ConnectWhenReadyAsync(int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var connection = await RespConnection.ConnectAsync(port);
                if ((string?)await connection.CallAsync("PING") == "PONG")
                {
                    return connection;
                }
            }
            catch (SocketException) when (attempt < 100)
            {
                await Task.Delay(50);
            }
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, name))
        .FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; disposing the listener on return frees it
        // for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
