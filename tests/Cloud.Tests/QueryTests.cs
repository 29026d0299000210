/*
 * Checks how the service answers ordered and filtered reads of its JSON tree. Each test starts its
 * own service, either empty or filled from one shared table of rows, and writes data straight into
 * the store. Apart from the index check, which asks the store for its query plans, the tests then
 * sign up a user and send HTTP reads with that user's token. Order is judged by the sequence of
 * property names in the returned JSON object. A subclass repeats it all on the second storage
 * engine, so expectations must hold on both.
 */
using DisasterDash.Cloud.Tests.Providers;
using System.Net;

namespace DisasterDash.Cloud.Tests;

/// <summary>Ordered queries: by child and by value, equalTo, limitToLast, ascending results, and index use.</summary>
public class QueryTests : CloudTests
{
    /// <summary>
    /// The rows cover the edge cases of ordering: p1 and p4 tie at 500, p4 has an empty name, p5 is
    /// negative and p6 has no score. Ascending by score they read p6, p5, p2, p1, p4, p3, and
    /// changing a row changes the expected lists of several tests.
    /// </summary>
    private static readonly (string Uid, string Name, int? Score)[] Rows =
    [
        ("p1", "Ada", 500),
        ("p2", "Bob", 20),
        ("p3", "Cy", 900),
        ("p4", "", 500),
        ("p5", "Eve", -3),
        ("p6", "NoScore", null),
    ];

    /// <summary>
    /// The limit cuts from the low end and the answer stays ascending, so 3 keeps p1, p4, p3 rather
    /// than p3 first. A row without a score sorts lowest, which is why p6 appears only from 6 on; a
    /// limit above the row count returns every row.
    /// </summary>
    [CloudTheory]
    [InlineData(1, "p3")]
    [InlineData(3, "p1,p4,p3")]
    [InlineData(5, "p5,p2,p1,p4,p3")]
    [InlineData(6, "p6,p5,p2,p1,p4,p3")]
    [InlineData(100, "p6,p5,p2,p1,p4,p3")]
    public async Task LeaderboardRowsComeInAscendingOrderOfScore(int limit, string expected)
    {
        await using var cloud = await SeededAsync();
        var me = await cloud.SignUpAsync();
        var (status, json) = await cloud.SendAsync(HttpMethod.Get,
            $"db/leaderboard.json?orderBy=%22score%22&limitToLast={limit}", token: me.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, string.Join(',', json.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// Comparing raw text fixes the order of rows and of the fields within them, which a comparison
    /// of parsed values could miss.
    /// </summary>
    [CloudFact]
    public async Task TiesAreOrderedByKeyAndRowsKeepTheirWholeSubtree()
    {
        await using var cloud = await SeededAsync();
        var me = await cloud.SignUpAsync();
        var (_, json) = await cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22score%22&limitToLast=3", token: me.Token);
        Assert.Equal("""{"p1":{"name":"Ada","score":500},"p4":{"name":"","score":500},"p3":{"name":"Cy","score":900}}""",
            json.RootElement.GetRawText());
    }

    /// <summary>
    /// Space and hyphen both sort before the slash, so in plain path order "a b" and "a-b" fall
    /// between "a" and "a/score". A subtree read that took neighbouring paths or a bare prefix
    /// would mix the three rows.
    /// </summary>
    [CloudFact]
    public async Task KeysThatExtendEachOtherKeepTheirOwnSubtrees()
    {
        await using var cloud = await StartCloudAsync();
        await cloud.Store.SetJsonAsync("leaderboard", """{"a":{"score":1,"x":{"y":1}},"a-b":{"score":2,"z":3},"a b":{"score":3}}""");
        var me = await cloud.SignUpAsync();
        var (_, json) = await cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22score%22&limitToLast=3", token: me.Token);
        Assert.Equal("""{"a":{"score":1,"x":{"y":1}},"a-b":{"score":2,"z":3},"a b":{"score":3}}""", json.RootElement.GetRawText());
    }

    /// <summary>
    /// k1 holds U+1F600 and k2 holds U+FFFD. By code point k2 comes first, but .NET's ordinal
    /// comparison sees k1 as the surrogate D83D, which is below FFFD, and would swap them. The
    /// number in k5 precedes all text, and "B" precedes "b".
    /// </summary>
    [CloudFact]
    public async Task TextOrdersByCodePointAsTheIndexDoes()
    {
        await using var cloud = await StartCloudAsync();
        await cloud.Store.SetJsonAsync("leaderboard", """{"k1":{"name":"\ud83d\ude00"},"k2":{"name":"\ufffd"},"k3":{"name":"b"},"k4":{"name":"B"},"k5":{"name":5}}""");
        var me = await cloud.SignUpAsync();
        var (_, json) = await cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22name%22&limitToLast=5", token: me.Token);
        Assert.Equal("k5,k4,k3,k2,k1", string.Join(',', json.RootElement.EnumerateObject().Select(p => p.Name)));
        var (_, last) = await cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22name%22&limitToLast=2", token: me.Token);
        Assert.Equal("k2,k1", string.Join(',', last.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// Without a limit, equal rows come back in key order. A value that matches nothing, such as 7,
    /// still gives status 200 and an empty object, not null or an error.
    /// </summary>
    [CloudTheory]
    [InlineData("%22score%22", "500", "p1,p4")]
    [InlineData("%22score%22", "7", "")]
    [InlineData("%22name%22", "%22Ada%22", "p1")]
    public async Task EqualToSelectsExactlyTheMatchingChildren(string orderBy, string equalTo, string expected)
    {
        await using var cloud = await SeededAsync();
        var me = await cloud.SignUpAsync();
        var (status, json) = await cloud.SendAsync(HttpMethod.Get, $"db/leaderboard.json?orderBy={orderBy}&equalTo={equalTo}", token: me.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, string.Join(',', json.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// The match is case-sensitive, takes no prefixes and treats the empty name as an ordinary
    /// value, so "" finds p4 alone.
    /// </summary>
    [CloudTheory]
    [InlineData("Ada", "p1")]
    [InlineData("ada", "")]
    [InlineData("", "p4")]
    [InlineData("Ad", "")]
    public async Task UserNamesAreFoundByExactValue(string name, string expected)
    {
        await using var cloud = await SeededAsync();
        var me = await cloud.SignUpAsync();
        // The filter is a JSON value, so the name gets its quotes first and is escaped for the URL
        // second: Ada becomes %22Ada%22.
        string equalTo = Uri.EscapeDataString(System.Text.Json.JsonSerializer.Serialize(name));
        var (status, json) = await cloud.SendAsync(HttpMethod.Get, $"db/users.json?orderBy=%22$value%22&equalTo={equalTo}", token: me.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, string.Join(',', json.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// The kinds ascend as false, true, numbers, text, objects. Eight children with a limit of 7
    /// drop only the lowest, f, which is false.
    /// </summary>
    [CloudFact]
    public async Task OrderingByValueMixesKindsInTheirOrder()
    {
        await using var cloud = await StartCloudAsync();
        await cloud.Store.SetJsonAsync("users", """{"a":"zed","b":10,"c":true,"d":2.5,"e":{"x":1},"f":false,"g":"abc","h":-1}""");
        var me = await cloud.SignUpAsync();
        var (_, json) = await cloud.SendAsync(HttpMethod.Get, "db/users.json?orderBy=%22$value%22&limitToLast=7", token: me.Token);
        Assert.Equal("c,h,d,b,g,a,e", string.Join(',', json.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    /// <summary>
    /// The leaderboard is empty here, so the refusal comes from the query itself and not from the
    /// data.
    /// </summary>
    [CloudTheory]
    [InlineData("orderBy=score")]
    [InlineData("orderBy=%22$key%22")]
    [InlineData("orderBy=%22a.b%22")]
    [InlineData("limitToLast=3")]
    [InlineData("orderBy=%22score%22&limitToLast=0")]
    [InlineData("orderBy=%22score%22&limitToLast=x")]
    [InlineData("orderBy=%22score%22&limitToLast=10001")]
    [InlineData("orderBy=%22score%22&equalTo=%7B%7D")]
    [InlineData("orderBy=%22score%22&equalTo=null")]
    public async Task MalformedQueriesAreRefused(string query)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Get, $"db/leaderboard.json?{query}", token: me.Token));
    }

    /// <summary>
    /// With a cap of 5 nodes, the leaderboard's 11 leaf values and the 6 users are both too many,
    /// whether or not the query sets a limit.
    /// </summary>
    [CloudTheory]
    [InlineData("db/leaderboard.json?orderBy=%22score%22&limitToLast=3")]
    [InlineData("db/leaderboard.json?orderBy=%22score%22&limitToLast=100")]
    [InlineData("db/leaderboard.json")]
    [InlineData("db/users.json?orderBy=%22$value%22")]
    public async Task AnswersLargerThanOneResponseMayCarryAreRefusedAndTheNextReadIsWhole(string url)
    {
        var cloud = await StartCloudAsync(new Dictionary<string, string?> { ["Cloud:Store:MaxReadNodes"] = "5" });
        await using (cloud)
        {
            await cloud.Store.SetJsonAsync("leaderboard", """{"a":{"score":1,"name":"x","c":3},"b":{"score":2,"name":"y","c":4},"n":{"x":{"y":1,"z":2,"w":3,"v":4,"u":5}}}""");
            await cloud.Store.SetJsonAsync("users", """{"a":"1","b":"2","c":"3","d":"4","e":"5","f":"6"}""");
            var me = await cloud.SignUpAsync();
            TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Get, url, token: me.Token));
            // Row b has three fields and fits the cap. Reading it on the same service shows that
            // the refused read left nothing behind that spoils the next one.
            var (status, json) = await cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22score%22&limitToLast=1", token: me.Token);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("""{"b":{"c":4,"name":"y","score":2}}""", json.RootElement.GetRawText());
        }
    }

    /// <summary>
    /// Forty reads are started together against a pool of 2, so most must queue; none may fail or
    /// come back with another answer.
    /// </summary>
    [CloudFact]
    public async Task ReadsBeyondTheReadConnectionsWaitTheirTurnAndAllAnswer()
    {
        var cloud = await StartCloudAsync(new Dictionary<string, string?> { ["Cloud:Store:ReaderPoolSize"] = "2" });
        await using (cloud)
        {
            await cloud.Store.SetJsonAsync("leaderboard", """{"a":{"score":1},"b":{"score":2}}""");
            var me = await cloud.SignUpAsync();
            var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
                cloud.SendAsync(HttpMethod.Get, "db/leaderboard.json?orderBy=%22score%22&limitToLast=1", token: me.Token)));
            Assert.All(answers, answer =>
            {
                Assert.Equal(HttpStatusCode.OK, answer.Status);
                Assert.Equal("""{"b":{"score":2}}""", answer.Json.RootElement.GetRawText());
            });
        }
    }

    /// <summary>
    /// The plans must be non-empty first, because a check over an empty list passes. SCAN and TEMP
    /// B-TREE are SQLite's words, Seq Scan and Sort are PostgreSQL's, so each engine is held by its
    /// own lines.
    /// </summary>
    [CloudFact]
    public async Task OrderedQueriesRunOnIndexesNotScans()
    {
        await using var cloud = await StartCloudAsync();
        var plans = cloud.Store.ExplainQueries();
        Assert.NotEmpty(plans);
        // "SCAN t" walks the (limited) selection inside the subtree statement, never the table.
        Assert.All(plans, plan => Assert.DoesNotContain("SCAN node", plan));
        // The added space lets the pattern also match a plan that ends in "SCAN n".
        Assert.All(plans, plan => Assert.DoesNotContain("SCAN n ", plan + " "));
        Assert.All(plans, plan => Assert.DoesNotContain("TEMP B-TREE", plan));
        Assert.All(plans, plan => Assert.DoesNotContain("Seq Scan", plan));
        Assert.All(plans, plan => Assert.DoesNotContain("Sort", plan));
        Assert.Contains(plans, plan => plan.Contains("node_by_child"));
        Assert.Contains(plans, plan => plan.Contains("node_by_value"));
    }

    /// <summary>
    /// Writes each name twice, as a bare value under users and as a field of the leaderboard row.
    /// The caller must dispose the returned service.
    /// </summary>
    private async Task<TestCloud> SeededAsync()
    {
        var cloud = await StartCloudAsync();
        foreach (var (uid, name, score) in Rows)
        {
            await cloud.Store.SetJsonAsync($"users/{uid}", System.Text.Json.JsonSerializer.Serialize(name));
            // The name goes into the JSON unescaped, so names in the table must not hold quotes or
            // backslashes. A null score leaves the field out altogether.
            string row = score is int s ? $$"""{"name":"{{name}}","score":{{s}}}""" : $$"""{"name":"{{name}}"}""";
            await cloud.Store.SetJsonAsync($"leaderboard/{uid}", row);
        }

        return cloud;
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class QueryTestsOnPostgres : QueryTests, IOnPostgres
{
    /// <summary>
    /// Moves the services of the inherited tests to PostgreSQL; the marker interface only decides
    /// whether they are skipped, so the class needs both.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
