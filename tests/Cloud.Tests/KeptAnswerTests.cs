/*
 * Checks that a leaderboard answer kept in memory is never served after a newer write was
 * acknowledged. Most tests start instances on one database with SharedSettings, so a token from
 * one is accepted by the other. AnswerAsync reads the top three as raw JSON and Answer builds the
 * expected text, so a comparison covers both the values and the order of the rows. The later tests
 * reach past the server with SQL, to remove change counters or to change a row without moving one.
 */
using System.Net;
using DisasterDash.Cloud.Tests.Providers;
using Npgsql;

namespace DisasterDash.Cloud.Tests;

/// <summary>
/// Instances on one PostgreSQL database keep the leaderboard's answer between writes: a write acknowledged through
/// one instance is in the next answer of the other, whatever wrote it and while others read.
/// </summary>
public sealed class KeptAnswerTests : CloudTests, IOnPostgres
{
    /// <summary>
    /// The decoded order is by the child "score", and limitToLast keeps the three highest rows in
    /// ascending order. With a at 1, b at 2 and the player at 0, the answer lists the player, a,
    /// then b.
    /// </summary>
    private const string Top = "db/leaderboard.json?orderBy=%22score%22&limitToLast=3";

    protected override TestStorage Storage => TestStorage.Postgres;

    /// <summary>
    /// Each name selects a branch of ChangeAsync. "root" is handled by the default branch, so a
    /// name added here without its own case would run the root write.
    /// </summary>
    public static TheoryData<string> Writes => ["put", "patch", "store", "delete", "root"];

    [CloudTheory]
    [MemberData(nameof(Writes))]
    public async Task AWriteThroughOneInstanceIsInTheOthersNextAnswer(string write)
    {
        var settings = SharedSettings(PostgresCluster.Instance.NewSchema());
        await using var one = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        await using var two = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        await one.Store.SetJsonAsync("leaderboard", """{"a":{"name":"A","score":1},"b":{"name":"B","score":2}}""");
        var (uid, token, _) = await one.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await one.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}.json", """{"name":"Me","score":0}""", token)).Status);

        // Each instance reads (and keeps) the answer, then the other one changes it.
        for (int round = 1; round <= 6; round++)
        {
            // The roles swap each round, so both instances are tested as the one holding an
            // outdated answer: in round 1 instance two writes and one reads, in round 2 the other
            // way round.
            var (writer, reader) = round % 2 == 0 ? (one, two) : (two, one);
            // Reading twice before the write gives the reader an answer to keep. Without this, the
            // read after the write could be right simply because nothing was kept.
            Assert.Equal(await AnswerAsync(reader, token), await AnswerAsync(reader, token));
            // The score differs in each round, from 10 to 60, so an answer left from an earlier
            // round cannot equal the expected one.
            int score = round * 10;
            string expected = await ChangeAsync(writer, write, uid, token, score);
            Assert.Equal(expected, await AnswerAsync(reader, token));
            Assert.Equal(expected, await AnswerAsync(writer, token));
        }
    }

    [CloudFact]
    public async Task ReadersDuringWritesNeverMissAnAcknowledgedWrite()
    {
        var settings = SharedSettings(PostgresCluster.Instance.NewSchema());
        await using var one = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        await using var two = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        var (uid, token, _) = await one.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await one.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}.json", """{"name":"Me","score":0}""", token)).Status);

        // Readers keep asking through the second instance while the first raises the score; after every
        // acknowledged write, an answer begun later holds at least that score.
        using var stop = new CancellationTokenSource();
        // Eight loops keep reads in flight through instance two, so a write can land while an
        // answer is being computed. They check only the status; the exact score is checked by the
        // writing loop.
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await AnswerAsync(two, token);
            }
        })).ToList();

        for (int score = 1; score <= 40; score++)
        {
            Assert.Equal(HttpStatusCode.OK, (await one.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}/score.json", $"{score}", token)).Status);
            // Equality can be demanded although others read at the same time, because this loop is
            // the only writer and its next write starts after this read has returned.
            Assert.Equal(Answer((uid, "Me", score)), await AnswerAsync(two, token));
        }

        stop.Cancel();
        // Awaiting the readers rethrows a failed status check from any of them, which would
        // otherwise go unnoticed in its task.
        await Task.WhenAll(readers);
    }

    [CloudFact]
    public async Task ADatabaseMadeBeforeTheChangeCountersGetsThemAtStart()
    {
        string schema = PostgresCluster.Instance.NewSchema();
        var settings = SharedSettings(schema);
        // The first start creates the tables and counters. It is disposed before the counters are
        // dropped, so the instances started afterwards are the ones that must restore them.
        await using (var first = await TestCloud.StartAsync(settings, TestStorage.Postgres))
        {
            await first.Store.SetJsonAsync("leaderboard", """{"a":{"name":"A","score":1},"b":{"name":"B","score":2}}""");
        }

        // The database as an earlier version of the server left it: the tree without its counters.
        await using (var connection = new NpgsqlConnection(schema))
        {
            await connection.OpenAsync();
            // The statements have no IF EXISTS, so the command fails if any of dd_changes_0 to
            // dd_changes_63 is missing. A change to the number or naming of the sequences has to
            // be made here as well.
            string drop = string.Join(";", Enumerable.Range(0, 64).Select(i => $"DROP SEQUENCE dd_changes_{i}"));
            await using var command = new NpgsqlCommand(drop, connection);
            await command.ExecuteNonQueryAsync();
        }

        await using var one = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        await using var two = await TestCloud.StartAsync(settings, TestStorage.Postgres);
        var (_, token, _) = await one.SignUpAsync();
        Assert.Equal("""{"a":{"name":"A","score":1},"b":{"name":"B","score":2}}""", await AnswerAsync(two, token));
        // With b lowered from 2 to 0 the order turns round to b, a. Instance two has just answered
        // with the old order, so it can only notice this write through the restored counters.
        await one.Store.SetJsonAsync("leaderboard/b/score", "0");
        Assert.Equal("""{"b":{"name":"B","score":0},"a":{"name":"A","score":1}}""", await AnswerAsync(two, token));
    }

    [CloudFact]
    public async Task AChangeThatMovedNoCounterIsReadWithinASecond()
    {
        string schema = PostgresCluster.Instance.NewSchema();
        await using var cloud = await TestCloud.StartAsync(SharedSettings(schema), TestStorage.Postgres);
        await cloud.Store.SetJsonAsync("leaderboard", """{"a":{"name":"A","score":1},"b":{"name":"B","score":2}}""");
        var (_, token, _) = await cloud.SignUpAsync();
        // This read matters beyond its check: it makes the instance keep an answer before the row
        // is changed behind its back.
        Assert.Equal(Answer(("a", "A", 1), ("b", "B", 2)), await AnswerAsync(cloud, token));

        // As if a writer had committed and then died before it moved the counter on (it never answered its player).
        await using (var connection = new NpgsqlConnection(schema))
        {
            await connection.OpenAsync();
            // A number lies in the num column of the row named by its parent path and key. Plain
            // SQL commits the new score without touching a sequence, so the counters still say
            // that nothing changed.
            await using var command = new NpgsqlCommand("UPDATE node SET num = 3 WHERE parent = 'leaderboard/a' AND key = 'score'", connection);
            await command.ExecuteNonQueryAsync();
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Polls until a, now at 3, has moved behind b at 2. The cloud's manual clock is not
        // advanced, so the kept answer ages in real time; the limit of three seconds leaves room
        // for a slow machine.
        while (await AnswerAsync(cloud, token) != Answer(("b", "B", 2), ("a", "A", 3)))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(3), "the kept answer outlived its time");
            await Task.Delay(50);
        }

        // The lower bound shows that an answer was really kept. If each request read the tree, the
        // first poll would already see the change and the loop would end at once.
        Assert.True(waited.Elapsed > TimeSpan.FromMilliseconds(100), "an unchanged counter read the tree again at once");
    }

    [CloudFact]
    public async Task AWriteWhoseCounterIsGoneIsStillCommittedAndRead()
    {
        string schema = PostgresCluster.Instance.NewSchema();
        await using var cloud = await TestCloud.StartAsync(SharedSettings(schema), TestStorage.Postgres);
        var (uid, token, _) = await cloud.SignUpAsync();
        await using (var connection = new NpgsqlConnection(schema))
        {
            await connection.OpenAsync();
            // Of gives the name of the sequence that counts changes for this path. It is dropped
            // while the server runs, so no start can put it back before the writes.
            await using var command = new NpgsqlCommand($"DROP SEQUENCE {DisasterDash.Cloud.Storage.Postgres.PostgresChangeCounters.Of("leaderboard")}", connection);
            await command.ExecuteNonQueryAsync();
        }

        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}.json", """{"name":"Me","score":5}""", token)).Status);
        Assert.Equal(Answer((uid, "Me", 5)), await AnswerAsync(cloud, token));
        // The second write is the harder case: the answer with score 5 has just been read, and
        // without a counter to compare it must not be served again.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}/score.json", "6", token)).Status);
        Assert.Equal(Answer((uid, "Me", 6)), await AnswerAsync(cloud, token));
    }

    /// <summary>
    /// Call this once per test and hand the same result to each instance: the secrets file lies in
    /// a folder requested on each call, and the instances need the same one to accept each other's
    /// tokens. The parameter is used as a connection string, as the direct Npgsql connections show.
    /// </summary>
    private static Dictionary<string, string?> SharedSettings(string schema) => new()
    {
        ["Cloud:Postgres"] = schema,
        ["Cloud:SecretsFile"] = Path.Combine(TestCloud.NewFolder("kept"), "secrets.json"),
    };

    private static async Task<string> AnswerAsync(TestCloud cloud, string token)
    {
        var (status, json) = await cloud.SendAsync(HttpMethod.Get, Top, token: token);
        Assert.Equal(HttpStatusCode.OK, status);
        // The raw text keeps the order of the properties as the server sent them, which is where
        // the ranking shows.
        return json.RootElement.GetRawText();
    }

    // The answer the game gets for these rows, in this order.
    private static string Answer(params (string Key, string Name, int Score)[] rows) =>
        "{" + string.Join(",", rows.Select(r => $"\"{r.Key}\":{{\"name\":\"{r.Name}\",\"score\":{r.Score}}}")) + "}";

    // Changes the player's row (or the rows beside it) one way or another, and gives the top 3 it must leave.
    private static async Task<string> ChangeAsync(TestCloud writer, string write, string uid, string token, int score)
    {
        switch (write)
        {
            case "put":
                Assert.Equal(HttpStatusCode.OK, (await writer.SendAsync(HttpMethod.Put, $"db/leaderboard/{uid}/score.json", $"{score}", token)).Status);
                return Answer(("a", "A", 1), ("b", "B", 2), (uid, "Me", score));
            case "patch":
                // One PATCH at the root changes two paths together, the player's coins and the
                // score. Only the second is part of the leaderboard, and it must still outdate the
                // kept answer.
                Assert.Equal(HttpStatusCode.OK, (await writer.SendAsync(HttpMethod.Patch, "db/.json",
                    $$"""{"/userInfo/{{uid}}/coins":{{score}},"/leaderboard/{{uid}}/score":{{score}}}""", token)).Status);
                return Answer(("a", "A", 1), ("b", "B", 2), (uid, "Me", score));
            case "store":
                // Writes through the store without an HTTP request. In round 1 the score is 10, so
                // a becomes 11 and moves from second place to last.
                await writer.Store.SetJsonAsync("leaderboard/a/score", $"{score + 1}");
                return Answer((uid, "Me", 0), ("b", "B", 2), ("a", "A", score + 1));
            case "delete":
                await writer.Store.SetJsonAsync("leaderboard/b", $$"""{"name":"B","score":{{score}}}""");
                // A change with an empty list of values removes the path. From round 2 on the row
                // a is gone already, so the new score of b is what tells the rounds apart.
                await writer.Store.WriteAsync(DisasterDash.Cloud.Storage.TreeWrite.Single(new DisasterDash.Cloud.Storage.TreeChange("leaderboard/a", [])));
                return Answer((uid, "Me", 0), ("b", "B", score));
            default:
                // Replaces the whole tree, so the rows a, b and the player's own disappear and z
                // alone remains, without a write that names a path under the leaderboard.
                await writer.Store.SetJsonAsync("", "{\"leaderboard\":" + Answer(("z", "Z", score)) + "}");
                return Answer(("z", "Z", score));
        }
    }
}
