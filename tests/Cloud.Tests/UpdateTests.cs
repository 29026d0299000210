/*
 * Exercises how the cloud stores JSON trees, through PATCH and PUT requests carrying a player's
 * token and through direct calls on the store. Each test starts a cloud of its own, seeds it with
 * SetJsonAsync, makes its change and reads the tree back with ReadJson as exact text. Those
 * comparisons rely on ReadJson writing compact JSON with keys in ordinal order, capitals first,
 * and the word null for a path that holds nothing. The tests that send many writes at once compare
 * outcomes by position, since Task.WhenAll returns results in the order of its tasks.
 */
using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Tests.Providers;
using System.Net;

namespace DisasterDash.Cloud.Tests;

/// <summary>Setting values and raw JSON, and updating children: listed paths replaced, the rest kept, all or nothing.</summary>
public class UpdateTests : CloudTests
{
    [CloudFact]
    public async Task UpdateChildrenReplacesListedPathsAndKeepsTheRest()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        await cloud.Store.SetJsonAsync($"userInfo/{me.Uid}", """{"coins":10,"gems":2,"MapsProgress":{"Factory":500,"Farm":7}}""");

        // Each key is a full path from the root and reaches only its own leaf: coins goes from 10
        // to 15 and Farm from 7 to 100, while gems and Factory are not listed and must survive.
        // One request may touch two top-level branches.
        string update = $$"""{"/userInfo/{{me.Uid}}/coins":15,"/leaderboard/{{me.Uid}}/score":605,"/userInfo/{{me.Uid}}/MapsProgress/Farm":100}""";
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Patch, "db/.json", update, me.Token)).Status);
        Assert.Equal("""{"MapsProgress":{"Factory":500,"Farm":100},"coins":15,"gems":2}""", cloud.Store.ReadJson($"userInfo/{me.Uid}"));
        Assert.Equal("""{"score":605}""", cloud.Store.ReadJson($"leaderboard/{me.Uid}"));

        // Relative to a base path, and null removes a child.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Patch, $"db/userInfo/{me.Uid}.json",
            """{"/gems":null,"/MapsProgress/Pharadohs":3}""", me.Token)).Status);
        Assert.Equal("""{"MapsProgress":{"Factory":500,"Farm":100,"Pharadohs":3},"coins":15}""", cloud.Store.ReadJson($"userInfo/{me.Uid}"));
    }

    [CloudFact]
    public async Task AnEmptyUpdateChangesNothing()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        await cloud.Store.SetJsonAsync($"storeInfo/{me.Uid}", """{"shield":3}""");
        // An empty object is a valid update, so the answer is OK and not BadRequest.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Patch, "db/.json", "{}", me.Token)).Status);
        Assert.Equal("""{"shield":3}""", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
    }

    /// <summary>
    /// All rows but the last pair a valid coins write with one bad entry: a string for gems,
    /// another player's path, a path that contains the first one, a key with a dollar sign, and the
    /// root itself. The last row is an array where an object of paths is needed.
    /// </summary>
    [CloudTheory]
    [InlineData("""{"/userInfo/{me}/coins":1,"/userInfo/{me}/gems":"lots"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"/userInfo/{me}/coins":1,"/userInfo/{other}/coins":1}""", HttpStatusCode.Forbidden)]
    [InlineData("""{"/userInfo/{me}/coins":1,"/userInfo/{me}":{"gems":1}}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"/userInfo/{me}/coins":1,"/userInfo/{me}/co$ns":1}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"/userInfo/{me}/coins":1,"/":1}""", HttpStatusCode.BadRequest)]
    [InlineData("""[1,2]""", HttpStatusCode.BadRequest)]
    public async Task AnUpdateWithOneBadPathWritesNothing(string update, HttpStatusCode expected)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        var other = await cloud.SignUpAsync();
        await cloud.Store.SetJsonAsync($"userInfo/{me.Uid}", """{"coins":10,"gems":2}""");
        // Attribute arguments must be constants and the ids exist only after sign-up, so the rows
        // carry {me} and {other} as plain text to be filled in here.
        string body = update.Replace("{me}", me.Uid).Replace("{other}", other.Uid);
        TestCloud.AssertProblem(expected, await cloud.SendAsync(HttpMethod.Patch, "db/.json", body, me.Token));
        // Coins still being 10 is the point: the valid first entry would have made it 1 had it
        // been applied before the bad one was found.
        Assert.Equal("""{"coins":10,"gems":2}""", cloud.Store.ReadJson($"userInfo/{me.Uid}"));
        Assert.Equal("null", cloud.Store.ReadJson($"userInfo/{other.Uid}"));
    }

    [CloudFact]
    public async Task UpdatesFromManyPlayersAtOnceAllLand()
    {
        await using var cloud = await StartCloudAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => cloud.SignUpAsync()));
        // The index ties each player to their own numbers, so a mixed-up or lost write shows:
        // player 7 writes coins 7 and score 70, and the loop below expects just those.
        var answers = await Task.WhenAll(players.Select((p, i) => cloud.SendAsync(HttpMethod.Patch, "db/.json",
            $$"""{"/userInfo/{{p.Uid}}/coins":{{i}},"/leaderboard/{{p.Uid}}/score":{{i * 10}}}""", p.Token)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        for (int i = 0; i < players.Length; i++)
        {
            Assert.Equal(i.ToString(), cloud.Store.ReadJson($"userInfo/{players[i].Uid}/coins"));
            Assert.Equal((i * 10).ToString(), cloud.Store.ReadJson($"leaderboard/{players[i].Uid}/score"));
        }
    }

    [CloudFact]
    public async Task WritesCommittedTogetherFailAloneAndReplaceWhatWasThere()
    {
        await using var cloud = await StartCloudAsync();
        await cloud.Store.SetJsonAsync("users/taken", """{"userName":"first"}""");
        await cloud.Store.SetJsonAsync("userInfo/a", """{"MapsProgress":{"Farm":1,"Factory":2},"coins":"ten"}""");
        // A bare number here lets the later write to userInfo/b/coins show that a scalar gives way
        // when a child is written below it.
        await cloud.Store.SetJsonAsync("userInfo/b", "7");

        // Builds a change that replaces everything at a path with one row, keyed by parent path
        // and last key: userInfo/a/coins becomes the row coins under userInfo/a. The value is
        // boxed as it is passed, so callers write 5L to store a long; a plain 5 would arrive as an
        // int.
        static TreeChange Scalar(string path, object value, NodeKind kind = NodeKind.Number) =>
            new(path, [new NodeRow(TreePath.ParentOf(path), TreePath.LastKey(path), kind, value)]);

        // Sent at once so that the store commits them in shared transactions; the write-once path that is taken
        // refuses only its own write.
        var writes = new List<(TreeWrite Write, WriteOutcome Expected)>
        {
            (new TreeWrite([Scalar("users/taken/userName", "second", NodeKind.String)], ["users/taken/userName"]), WriteOutcome.AlreadySet),
            (TreeWrite.Single(Scalar("userInfo/a/MapsProgress", 5L)), WriteOutcome.Committed),
            (TreeWrite.Single(Scalar("userInfo/a/coins", 10L)), WriteOutcome.Committed),
            (TreeWrite.Single(Scalar("userInfo/b/coins", 3L)), WriteOutcome.Committed),
        };
        writes.AddRange(Enumerable.Range(0, 60).Select(i => (TreeWrite.Single(Scalar($"leaderboard/p{i}/score", (long)i)), WriteOutcome.Committed)));
        // Starts all 64 writes without awaiting any in between, which gives the store the chance
        // to group them.
        var outcomes = await Task.WhenAll(writes.Select(w => cloud.Store.WriteAsync(w.Write)));

        Assert.Equal(writes.Select(w => w.Expected), outcomes);
        Assert.Equal("""{"userName":"first"}""", cloud.Store.ReadJson("users/taken"));
        // MapsProgress was an object and is now 5, with no trace of Farm or Factory; coins changed
        // kind, from the text "ten" to the number 10.
        Assert.Equal("""{"MapsProgress":5,"coins":10}""", cloud.Store.ReadJson("userInfo/a"));
        Assert.Equal("""{"coins":3}""", cloud.Store.ReadJson("userInfo/b"));
        Assert.Equal("59", cloud.Store.ReadJson("leaderboard/p59/score"));
    }

    [CloudFact]
    public async Task AValueOverAnObjectRemovesItsSubtreeButNotSiblingsThatShareItsLetters()
    {
        await using var cloud = await StartCloudAsync();
        // The sibling names are picked for their sort order: space, ! and - come before the slash
        // and z comes after it. Ordinally, "Map 3", "Map!" and "Map-2" fall between "Map" and
        // "Map/x", so a removal by a loose prefix or range would take them along with the real
        // subtree.
        await cloud.Store.SetJsonAsync("userInfo/a",
            """{"Map":{"x":1,"y":{"z":{"w":{"v":2}}}},"Map 3":{"x":4},"Map!":{"x":6},"Map-2":{"x":3,"y":{"z":5}},"Mapz":{"x":7}}""");

        static TreeChange Scalar(string path, long value) =>
            new(path, [new NodeRow(TreePath.ParentOf(path), TreePath.LastKey(path), NodeKind.Number, value)]);

        // Sent together, so that the values are removed below all of them in shared statements.
        var outcomes = await Task.WhenAll(
            cloud.Store.WriteAsync(TreeWrite.Single(Scalar("userInfo/a/Map", 9))),
            cloud.Store.WriteAsync(TreeWrite.Single(Scalar("userInfo/a/Map-2/y", 8))),
            cloud.Store.WriteAsync(TreeWrite.Single(Scalar("userInfo/b/coins", 1))));

        Assert.All(outcomes, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        // Only what lay below the written paths is gone: Map loses four levels of children, and
        // Map-2 keeps x while its y turns from an object into 8.
        Assert.Equal("""{"Map":9,"Map 3":{"x":4},"Map!":{"x":6},"Map-2":{"x":3,"y":8},"Mapz":{"x":7}}""", cloud.Store.ReadJson("userInfo/a"));
    }

    [CloudFact]
    public async Task AWriteOncePathWrittenTwiceAtOnceKeepsTheFirst()
    {
        await using var cloud = await StartCloudAsync();
        // The second argument lists the paths that may be set only while they are still empty;
        // without it a later write would simply replace the name.
        var name = (string value) => new TreeWrite(
            [new TreeChange("users/p/userName", [new NodeRow("users/p", "userName", NodeKind.String, value)])], ["users/p/userName"]);

        // Queued together, so that the store may put both in one transaction: only one of them may land.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => cloud.Store.WriteAsync(name($"name {i}"))));

        Assert.Single(outcomes, WriteOutcome.Committed);
        Assert.Equal(7, outcomes.Count(o => o == WriteOutcome.AlreadySet));
        // Any of the eight may win, so the test finds the winner's position, which is also the
        // number in its name, and expects that name to be stored.
        int winner = Array.IndexOf(outcomes, WriteOutcome.Committed);
        Assert.Equal($"\"name {winner}\"", cloud.Store.ReadJson("users/p/userName"));
    }

    [CloudFact]
    public async Task SetReplacesTheWholeSubtreeAndNullOrEmptyRemovesIt()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        string at = $"db/storeInfo/{me.Uid}.json";
        await cloud.SendAsync(HttpMethod.Put, at, """{"shield":1,"medkit":2}""", me.Token);
        // The second body mentions neither shield nor medkit, and both must vanish: unlike PATCH,
        // PUT does not merge.
        await cloud.SendAsync(HttpMethod.Put, at, """{"magnet":3}""", me.Token);
        Assert.Equal("""{"magnet":3}""", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));

        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, at, "{}", me.Token)).Status);
        Assert.Equal("null", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
        // With its last child removed the parent reads as null too, so no empty object is left
        // behind.
        Assert.Equal("null", cloud.Store.ReadJson("storeInfo"));
    }

    [CloudFact]
    public async Task StoredValuesKeepTheirKinds()
    {
        await using var cloud = await StartCloudAsync();
        // The numbers sit just past common limits: 4294967297 is 2^32 + 1 and overflows 32 bits,
        // and 9007199254740993 is 2^53 + 1, which a double would round to 9007199254740992. The
        // keys are already in ordinal order because the comparison below does not sort them.
        const string json = """{"arr":[1,"two",false],"big":4294967297,"exact":9007199254740993,"f":12.5,"n":-7,"nested":{"t":true},"s":"\u00e9\u0645 \"q\""}""";
        await cloud.Store.SetJsonAsync("x", json);
        string back = cloud.Store.ReadJson("x");
        Assert.Equal(Normalize(json), Normalize(back));
        Assert.Equal("4294967297", cloud.Store.ReadJson("x/big"));
        Assert.Equal("12.5", cloud.Store.ReadJson("x/f"));
        Assert.Equal("9007199254740993", cloud.Store.ReadJson("x/exact"));
        // Array elements are reached by their index as a path key, so x/arr/1 is the second one.
        Assert.Equal("\"two\"", cloud.Store.ReadJson("x/arr/1"));

        // Writing below a scalar turns it into an object.
        await cloud.Store.SetJsonAsync("x/n/deeper", "1");
        Assert.Equal("""{"deeper":1}""", cloud.Store.ReadJson("x/n"));
    }

    private static string Normalize(string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        return System.Text.Json.JsonSerializer.Serialize(document.RootElement);
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class UpdateTestsOnPostgres : UpdateTests, IOnPostgres
{
    /// <summary>
    /// xUnit also runs inherited test methods on a derived class, so every case above repeats here
    /// with this storage.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
