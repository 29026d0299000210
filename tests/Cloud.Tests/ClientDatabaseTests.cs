/*
 * Checks how the client's database calls turn paths, values and queries into stored JSON and back
 * into snapshots. Tests usually sign in a fresh guest through SignedInAsync, then either write
 * through the client and read the store directly, or fill the store directly and read through the
 * client, so a mistake in one direction cannot hide one in the other. UpdateAsync wraps the
 * callback form of an update as a task that can be awaited. The class at the end repeats the tests
 * on PostgreSQL.
 */
using DisasterDash.Cloud.Tests.Providers;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Cloud.Tests;

/// <summary>The client's references, queries and snapshots against the real service.</summary>
public class ClientDatabaseTests : CloudTests
{
    [CloudFact]
    public async Task AMissingPathIsAnEmptySnapshotAllTheWayDown()
    {
        await using var cloud = await StartCloudAsync();
        var (client, uid) = await SignedInAsync(cloud);
        // Nothing was ever written under this new user's id. A missing path is a successful read,
        // so callers have to look at Exists, not at IsSucceeded, to learn whether there is data.
        var read = await client.Database.Child($"storeInfo/{uid}").GetAsync();
        Assert.True(read.IsSucceeded, read.ToString());
        var snapshot = read.Value!;
        Assert.False(snapshot.Exists);
        Assert.Null(snapshot.RawJson);
        Assert.Null(snapshot.Value);
        Assert.Equal(0, snapshot.ChildrenCount);
        Assert.Empty(snapshot.Children);
        // Going down from an empty snapshot gives another empty snapshot, never null, so callers
        // can chain children without checks. The key is the last segment of the path, here "c",
        // even though nothing is stored there.
        var deep = snapshot.Child("a/b/c");
        Assert.False(deep.Exists);
        Assert.Equal("c", deep.Key);
        Assert.Equal(uid, snapshot.Key);
    }

    [CloudFact]
    public async Task ValuesComeBackInTheirKinds()
    {
        await using var cloud = await StartCloudAsync();
        var (client, _) = await SignedInAsync(cloud);
        // The integer is 2 to the power of 32 plus 1, too large for an int, so it comes back whole
        // only if integers are read as long. The fraction next to it must become a double.
        await cloud.Store.SetJsonAsync("users/x", """{"s":"text","i":4294967297,"d":12.5,"t":true,"f":false,"m":{"k":1},"l":[1,"a"]}""");
        var snapshot = (await client.Database.Child("users/x").GetAsync()).Value!;
        Assert.Equal("text", snapshot.Child("s").Value);
        Assert.Equal(4294967297L, snapshot.Child("i").Value);
        Assert.Equal(12.5, snapshot.Child("d").Value);
        Assert.Equal(true, snapshot.Child("t").Value);
        Assert.Equal(false, snapshot.Child("f").Value);
        var map = Assert.IsType<Dictionary<string, object?>>(snapshot.Child("m").Value);
        Assert.Equal(1L, map["k"]);
        var list = Assert.IsType<List<object?>>(snapshot.Child("l").Value);
        Assert.Equal([1L, "a"], list);
        // List items are reached like children, with their zero-based index as the key, so "l/1"
        // is the second item.
        Assert.Equal("a", snapshot.Child("l/1").Value);
        Assert.Equal("""{"k":1}""", snapshot.Child("m").RawJson);
        // Counts direct children only: s, i, d, t, f, m and l make seven, and the entries inside m
        // and l are not added.
        Assert.Equal(7, snapshot.ChildrenCount);
        Assert.True(snapshot.HasChild("m/k"));
    }

    [CloudFact]
    public async Task SetValueSetRawJsonAndUpdateChildrenWriteWhatTheGameSends()
    {
        await using var cloud = await StartCloudAsync();
        var (client, uid) = await SignedInAsync(cloud);
        var db = client.Database;
        Assert.True((await db.Child($"users/{uid}").SetValueAsync("Ada")).IsSucceeded);
        Assert.True((await db.Child($"storeInfo/{uid}").SetRawJsonAsync("""{"shield":0,"Happy_lands":1}""")).IsSucceeded);
        Assert.True((await db.Child($"leaderboard/{uid}").SetRawJsonAsync("""{"name":"Ada","score":0}""")).IsSucceeded);
        // Keys are paths relative to the reference, with or without depth: "/MapsProgress/Factory"
        // creates the level between and sets the value inside it.
        var update = new Dictionary<string, object?> { ["/gems"] = 0, ["/coins"] = 0, ["/MapsProgress/Factory"] = 0 };
        Assert.True((await db.Child($"userInfo/{uid}").UpdateChildrenAsync(update)).IsSucceeded);
        // From the root, one update can reach several trees. Only the named paths change, so the
        // name "Ada" and the gems written before must survive next to the new 40 and 120.
        var root = new Dictionary<string, object?>
        {
            [$"/userInfo/{uid}/coins"] = 40,
            [$"/leaderboard/{uid}/score"] = 120L,
        };
        Assert.True((await db.Root.UpdateChildrenAsync(root)).IsSucceeded);

        Assert.Equal("\"Ada\"", cloud.Store.ReadJson($"users/{uid}"));
        // Keys come back sorted with capitals before small letters, not in the order sent:
        // Happy_lands was sent after shield and is first here. The expected texts below depend on
        // this order.
        Assert.Equal("""{"Happy_lands":1,"shield":0}""", cloud.Store.ReadJson($"storeInfo/{uid}"));
        Assert.Equal("""{"MapsProgress":{"Factory":0},"coins":40,"gems":0}""", cloud.Store.ReadJson($"userInfo/{uid}"));
        Assert.Equal("""{"name":"Ada","score":120}""", cloud.Store.ReadJson($"leaderboard/{uid}"));
    }

    [CloudFact]
    public async Task AnUpdateWrittenByItsCallbackStoresEveryPathInOneWriteAndARefusalSaysWhy()
    {
        await using var cloud = await StartCloudAsync();
        var (client, uid) = await SignedInAsync(cloud);
        var root = client.Database.Root;
        Assert.True((await root.Child($"leaderboard/{uid}").SetRawJsonAsync("""{"name":"Ada","score":0}""")).IsSucceeded);

        // The values travel in the state argument, and the static keyword makes the compiler
        // reject a callback that captures anything from the test.
        var saved = await UpdateAsync(root, (Uid: uid, Coins: 75), static (update, run) =>
        {
            update.Set($"/userInfo/{run.Uid}/coins", run.Coins);
            update.Set($"/userInfo/{run.Uid}/MapsProgress/Factory", 310);
            update.Set($"/leaderboard/{run.Uid}/score", 2_000_000_000L);
            // Quotes and Arabic letters check the escaping on the way out. The assertion below
            // parses the stored JSON before comparing, so it does not matter which escaped form
            // the store uses.
            update.Set($"/users/{run.Uid}", "Ada \"the\" نص");
        });
        var refused = await UpdateAsync(root, uid, static (update, _) => update.Set("/userInfo/someone-else/coins", 1));
        // This token is cancelled from the start. Neither this update nor the next may store gems,
        // which the exact JSON expected for the user below would reveal, as it is read after both.
        var cancelled = await UpdateAsync(root, uid, static (update, id) => update.Set($"/userInfo/{id}/gems", 9), new CancellationToken(true));
        // The value is rejected while the callback is writing the update, yet the caller still
        // gets a failed result through the normal completion.
        var unstorable = await UpdateAsync(root, uid, static (update, id) => update.Set($"/userInfo/{id}/gems", new object()));

        Assert.True(saved.IsSucceeded, saved.ToString());
        Assert.Equal("""{"MapsProgress":{"Factory":310},"coins":75}""", cloud.Store.ReadJson($"userInfo/{uid}"));
        Assert.Equal("""{"name":"Ada","score":2000000000}""", cloud.Store.ReadJson($"leaderboard/{uid}"));
        Assert.Equal("Ada \"the\" نص", System.Text.Json.JsonDocument.Parse(cloud.Store.ReadJson($"users/{uid}")).RootElement.GetString());
        Assert.True(refused.IsFailed);
        Assert.Equal(403, refused.Error!.StatusCode);
        Assert.Contains("not theirs", refused.Error.Message);
        Assert.True(cancelled.IsCancelled);
        Assert.True(unstorable.IsFailed);
        Assert.Contains("cannot be stored", unstorable.Error!.Message);
        Assert.Equal("null", cloud.Store.ReadJson("userInfo/someone-else"));
    }

    // The callback form as a task, with where its completion ran.
    private static Task<CloudResult> UpdateAsync<T>(CloudReference root, T state, Action<CloudUpdate, T> write, CancellationToken ct = default)
    {
        // Continuations are run asynchronously, so the test's code after the await does not run
        // inside the client's completion callback and hold up its thread.
        var done = new TaskCompletionSource<CloudResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        // State, write callback and task source are packed into one tuple, which both static
        // callbacks receive, so neither captures anything. SetResult throws when called twice, so
        // completion has to be reported exactly once.
        root.UpdateChildren((state, write, done), static (update, call) => call.write(update, call.state),
            static (result, call) => call.done.SetResult(result), ct);
        // If the completion callback never came, the test would fail with a timeout after thirty
        // seconds instead of hanging.
        return done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [CloudFact]
    public async Task CallsGoOnAfterTheServersKeepAliveEndedTheIdleConnection()
    {
        // One second of idle time is allowed, so each pause of 2.2 seconds below outlasts it.
        await using var cloud = await StartCloudAsync(new Dictionary<string, string?> { ["Cloud:Limits:KeepAliveTimeoutSeconds"] = "1" });
        var (client, uid) = await SignedInAsync(cloud);
        Assert.True(client.UsesOwnWire);
        var coins = client.Database.Child($"userInfo/{uid}/coins");

        // Several rounds make sure that a connection opened as a replacement can be replaced too.
        // The write comes first after each pause, so it is the write that meets the closed
        // connection. The value changes each round, so an old one cannot pass for the new.
        for (int i = 1; i <= 3; i++)
        {
            // Longer than the server keeps an idle connection open, shorter than the client's own idle lifetime.
            await Task.Delay(TimeSpan.FromSeconds(2.2));
            var write = await coins.SetValueAsync(i);
            Assert.True(write.IsSucceeded, write.ToString());
            var read = await coins.GetAsync();
            Assert.Equal((long)i, read.Value!.Value);
        }
    }

    [CloudFact]
    public async Task QueryChildrenComeInAscendingOrder()
    {
        await using var cloud = await StartCloudAsync();
        var (client, _) = await SignedInAsync(cloud);
        // Deliberately unsorted, so that u0 to u4 hold 70, 10, 90, 30 and 50 and an answer in key
        // or insertion order would fail.
        int[] scores = [70, 10, 90, 30, 50];
        for (int i = 0; i < scores.Length; i++)
        {
            await cloud.Store.SetJsonAsync($"leaderboard/u{i}", $$"""{"name":"n{{i}}","score":{{scores[i]}}}""");
            await cloud.Store.SetJsonAsync($"users/u{i}", $"\"n{i}\"");
        }

        // Takes the three highest scores but keeps them ascending: 10 and 30 drop out, leaving 50
        // from u4, 70 from u0 and 90 from u2. A best-first list has to be reversed by the caller.
        var top = (await client.Database.Child("leaderboard").OrderByChild("score").LimitToLast(3).GetAsync()).Value!;
        Assert.Equal(3, top.ChildrenCount);
        Assert.Equal([50L, 70L, 90L], top.Children.Select(c => c.Child("score").Value));
        Assert.Equal(["u4", "u0", "u2"], top.Children.Select(c => c.Key));

        // Text is matched with regard to case: "n3" finds one user and "N3" finds none. No match
        // is still a successful answer, with a snapshot of zero children.
        var taken = (await client.Database.Child("users").OrderByValue().EqualTo("n3").GetAsync()).Value!;
        Assert.Equal(1, taken.ChildrenCount);
        var free = (await client.Database.Child("users").OrderByValue().EqualTo("N3").GetAsync()).Value!;
        Assert.Equal(0, free.ChildrenCount);
        // The comparison uses the child named in OrderByChild, so 30 is matched against each score
        // and finds u3.
        var byScore = (await client.Database.Child("leaderboard").OrderByChild("score").EqualTo(30).GetAsync()).Value!;
        Assert.Equal(["u3"], byScore.Children.Select(c => c.Key));
    }

    private static async Task<(CloudClient Client, string Uid)> SignedInAsync(TestCloud cloud)
    {
        var client = cloud.NewClient();
        var signIn = await client.Auth.SignUpAnonymouslyAsync();
        // Asserted here so that a failed sign-in shows its own reason, not a null error in the
        // calling test.
        Assert.True(signIn.IsSucceeded, signIn.ToString());
        return (client, signIn.Value!.User.UserId);
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class ClientDatabaseTestsOnPostgres : ClientDatabaseTests, IOnPostgres
{
    /// <summary>
    /// Ordering, key sorting and value kinds must therefore come out the same on PostgreSQL, since
    /// the inherited assertions are not adjusted.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
