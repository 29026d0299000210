/*
 * Sends the service what a hostile or careless client might and checks both the refusal and what
 * is left in the store. Most tests sign up an account, write to the database paths with its token
 * and compare statuses, then read cloud.Store directly to see that a refused write left nothing
 * behind. The limit tests lower the bursts through settings so that a few requests exhaust them.
 * The last two use RawHttp, because they need to announce a body and then hold it back.
 */
using System.Net;
using System.Text;

namespace DisasterDash.Cloud.Tests;

/// <summary>The attacks one client can make on the service, each refused: slow bodies, hoarded keys, renames, floods.</summary>
public sealed class AttackTests
{
    /// <summary>
    /// A complete store record of 17 keys. The spelling Pharadohs is the one the layout accepts;
    /// Pharaohs is among the refused keys below.
    /// </summary>
    private const string StoreRecord = """
        {"shield":0,"medkit":0,"doublecoin":0,"magnet":0,"Bob":0,"Orei":0,"Max":0,"Akako":0,"Goro":0,"rocky":0,"Nero":0,
        "Factory":0,"Farm":0,"Happy_lands":1,"Pharadohs":0,"Rooftops":0,"Sunset_hills":0}
        """;

    /// <summary>
    /// Each body has a key the layout lacks, often beside valid ones, and is sent as a whole
    /// record, a single path or a patch. The text {me} stands for the account's id in both path and
    /// body, and an empty path addresses the root as db/.json.
    /// </summary>
    [Theory]
    [InlineData("PUT", "storeInfo/{me}", """{"shield":1,"gold":1}""")]
    [InlineData("PUT", "storeInfo/{me}/k0", "1")]
    [InlineData("PATCH", "", """{"/storeInfo/{me}/k1":1,"/storeInfo/{me}/shield":2}""")]
    [InlineData("PATCH", "storeInfo/{me}", """{"/Pharaohs":1}""")]
    [InlineData("PUT", "userInfo/{me}/MapsProgress", """{"Farm":10,"Moon":5}""")]
    [InlineData("PATCH", "userInfo/{me}", """{"/MapsProgress/Moon":5}""")]
    [InlineData("PUT", "userInfo/{me}", """{"gems":1,"coins":2,"notes":3}""")]
    [InlineData("PUT", "leaderboard/{me}", """{"name":"Ada","score":1,"rank":1}""")]
    public async Task KeysOutsideTheDataLayoutAreRefused(string method, string path, string body)
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        string message = TestCloud.AssertProblem(HttpStatusCode.BadRequest,
            await cloud.SendAsync(new HttpMethod(method), $"db/{path.Replace("{me}", me.Uid)}.json", body.Replace("{me}", me.Uid), me.Token));
        // The account writes only to its own records, so the message must show that the unknown
        // key, and not a lack of permission, is the reason.
        Assert.Contains("not a field", message);
        foreach (string top in new[] { "storeInfo", "userInfo", "leaderboard" })
        {
            // One bad key refuses the whole write: the valid shield sent together with gold must
            // not be stored either.
            Assert.Equal("null", cloud.Store.ReadJson($"{top}/{me.Uid}"));
        }
    }

    [Fact]
    public async Task TheWholeLayoutIsWritableAsTheGameWritesIt()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        // Patch keys are paths, so /MapsProgress/Farm writes one nested value. All values are
        // zeros, which have to be stored as values and not dropped.
        string maps = """{"/gems":0,"/coins":0,"/MapsProgress/Factory":0,"/MapsProgress/Farm":0,"/MapsProgress/Happy_lands":0,"/MapsProgress/Pharadohs":0,"/MapsProgress/Rooftops":0,"/MapsProgress/Sunset_hills":0}""";
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/users/{me.Uid}.json", "\"Ada\"", me.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Patch, $"db/userInfo/{me.Uid}.json", maps, me.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/storeInfo/{me.Uid}.json", StoreRecord, me.Token)).Status);
        Assert.Equal(HttpStatusCode.OK,
            (await cloud.SendAsync(HttpMethod.Put, $"db/leaderboard/{me.Uid}.json", """{"name":"Ada","score":0}""", me.Token)).Status);
        // Four power-ups, seven characters and six maps make 17, so no key was lost or added in
        // storing.
        Assert.Equal(17, System.Text.Json.JsonDocument.Parse(cloud.Store.ReadJson($"storeInfo/{me.Uid}")).RootElement.EnumerateObject().Count());
        // Bounds the size of the two records together, in characters, so that an account's data
        // stays small.
        Assert.InRange(cloud.Store.ReadJson($"storeInfo/{me.Uid}").Length + cloud.Store.ReadJson($"userInfo/{me.Uid}").Length, 100, 600);
    }

    /// <summary>
    /// Once the row exists its name is fixed, while its score stays open to change. Each route to a
    /// new name is tried: the name's own path, a patch from the root, and replacing or deleting the
    /// row.
    /// </summary>
    [Fact]
    public async Task TheLeaderboardNameIsWrittenOnceWithTheAccount()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        string row = $"db/leaderboard/{me.Uid}";
        // The account's creation writes the whole row, name and score 0.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, row + ".json", """{"name":"Ada","score":0}""", me.Token)).Status);

        string message = TestCloud.AssertProblem(HttpStatusCode.Forbidden,
            await cloud.SendAsync(HttpMethod.Put, row + "/name.json", "\"Top player\"", me.Token));
        Assert.Contains("already set", message);
        TestCloud.AssertProblem(HttpStatusCode.Forbidden,
            await cloud.SendAsync(HttpMethod.Patch, "db/.json", $$"""{"/leaderboard/{{me.Uid}}/name":"Top player"}""", me.Token));
        TestCloud.AssertProblem(HttpStatusCode.Forbidden,
            await cloud.SendAsync(HttpMethod.Put, row + ".json", """{"name":"Top player","score":0}""", me.Token));
        // Replacing the row without a name would remove the name, so it is refused like a change
        // of it.
        TestCloud.AssertProblem(HttpStatusCode.Forbidden, await cloud.SendAsync(HttpMethod.Put, row + ".json", """{"score":5}""", me.Token));
        // Writing null deletes in this database. If that were allowed, the row could be deleted
        // and created again under another name.
        TestCloud.AssertProblem(HttpStatusCode.Forbidden, await cloud.SendAsync(HttpMethod.Put, row + ".json", "null", me.Token));

        // A run's save writes the score only, as often as it likes.
        Assert.Equal(HttpStatusCode.OK,
            (await cloud.SendAsync(HttpMethod.Patch, "db/.json", $$"""{"/leaderboard/{{me.Uid}}/score":700}""", me.Token)).Status);
        // Compares the whole row, so it shows both that the score was saved and that the refused
        // writes left the name alone.
        Assert.Equal("""{"name":"Ada","score":700}""", cloud.Store.ReadJson($"leaderboard/{me.Uid}"));
    }

    [Fact]
    public async Task AnAnonymousSignUpFloodIsRefusedWithRetryAfter()
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?> { ["Cloud:Limits:SignUpBurst"] = "5" });
        var statuses = new List<HttpStatusCode>();
        string? retryAfter = null;
        for (int i = 0; i < 12; i++)
        {
            // Uses the plain client because the test needs the response's headers.
            using var response = await cloud.Http.PostAsync("auth/v1/signUp", new StringContent("{}", Encoding.UTF8, "application/json"));
            statuses.Add(response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Keeps the first refusal's value. GetValues throws if the header is missing, so
                // each refusal has to carry one while the value is still unset.
                retryAfter ??= response.Headers.GetValues("Retry-After").Single();
                Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
            }
        }

        // With a burst of 5, twelve requests give 5 accepted and 7 refused. The counts are exact,
        // so the allowance must not regain a whole sign-up while the loop runs.
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(7, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // The header is read as a whole number of seconds, from one second up to an hour.
        Assert.InRange(int.Parse(retryAfter!, System.Globalization.CultureInfo.InvariantCulture), 1, 3600);
    }

    [Fact]
    public async Task WritesAreLimitedPerAccountAndIdentityAttemptsPerAddress()
    {
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?>
        {
            ["Cloud:Limits:WriteBurst"] = "4",
            ["Cloud:Limits:WritesPerSecond"] = "1",
            ["Cloud:Limits:IdentityBurst"] = "3",
        });
        var me = await cloud.SignUpAsync();
        // Signed up before the writes so that its own bucket is untouched when the first account
        // has spent its burst.
        var other = await cloud.SignUpAsync();
        var mine = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
        {
            mine.Add((await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{me.Uid}/coins.json", $"{i}", me.Token)).Status);
        }

        // The burst lets 4 of the 8 writes through, and one more may pass if the loop lasts long
        // enough to regain a write at one per second.
        Assert.InRange(mine.Count(s => s == HttpStatusCode.OK), 4, 5);
        Assert.Contains(HttpStatusCode.TooManyRequests, mine);
        // Another account is not held back by the first one's writes.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{other.Uid}/coins.json", "1", other.Token)).Status);

        var attempts = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            // The token is invalid, yet each attempt is counted: three are answered 401 from the
            // burst of 3, and the next two get 429 before the token matters.
            attempts.Add((await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", """{"providerId":"google.com","idToken":"a.b.c"}""")).Status);
        }

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized,
            HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], attempts);
    }

    [Fact]
    public async Task EachLimitCountsItsOwnKindOfRequestAndItsOwnClient()
    {
        // The bursts are small and differ in purpose, so the totals below show which bucket each
        // request was taken from.
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?>
        {
            ["Cloud:Limits:SignUpBurst"] = "3",
            ["Cloud:Limits:IdentityBurst"] = "2",
            ["Cloud:Limits:WriteBurst"] = "2",
            ["Cloud:Limits:WritesPerSecond"] = "1",
        });
        // This sign-up takes one of the three, which is why only two of the next three succeed.
        var me = await cloud.SignUpAsync();
        var signUps = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
        {
            signUps.Add((await cloud.SendAsync(HttpMethod.Post, "auth/v1/signUp", "{}")).Status);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], signUps);

        // The address's spent sign-ups hold back neither its identity attempts nor its writes.
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", """{"providerId":"google.com","idToken":"a.b.c"}""")).Status);
        // Takes the first of the account's two writes.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{me.Uid}/coins.json", "1", me.Token)).Status);

        // Writes without a valid token count against the address, apart from the account's own bucket.
        var anonymous = new List<HttpStatusCode>();
        // A missing token and an invalid one are mixed because both must draw on the same address
        // bucket. Six attempts are well over its burst of 2.
        foreach (string? token in new[] { null, "not-a-token", null, "not-a-token", null, "not-a-token" })
        {
            anonymous.Add((await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{me.Uid}/coins.json", "2", token)).Status);
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, anonymous);
        // Those not held back by the limit are still refused for lack of a valid token.
        Assert.DoesNotContain(HttpStatusCode.OK, anonymous);
        // The six refused writes named this account's path but not its token, so they must not
        // have used up the account's allowance.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{me.Uid}/coins.json", "3", me.Token)).Status);

        // The sign-in attempts' bucket is the address's own, whatever the writes did to theirs.
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", """{"providerId":"google.com","idToken":"a.b.c"}""")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", """{"providerId":"google.com","idToken":"a.b.c"}""")).Status);
    }

    [Fact]
    public async Task SlowBodiesAreCutOffByTheConnectionCapAndTheBodyRate()
    {
        // Four connections per address and 100 body bytes per second after two seconds of grace,
        // low enough for the test to meet both limits within seconds.
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?>
        {
            ["Cloud:Limits:MaxConnectionsPerAddress"] = "4",
            ["Cloud:Limits:MinBodyBytesPerSecond"] = "100",
            ["Cloud:Limits:BodyRateGraceSeconds"] = "2",
        });
        var me = await cloud.SignUpAsync();
        // Announces 1000 bytes and ends the headers, so the server goes on waiting for a body
        // after the single byte sent with it.
        string head = RawHttp.Head($"PUT /db/storeInfo/{me.Uid}/shield.json", me.Token, "Content-Length: 1000\r\n\r\n");

        // One client (another loopback address) opens ten connections that each announce a body and trickle it.
        var slow = new List<RawHttp>();
        int resetAtConnect = 0;
        for (int i = 0; i < 10; i++)
        {
            RawHttp connection;
            try
            {
                connection = await RawHttp.ConnectAsync(cloud.BaseUrl, from: "127.0.0.2");
            }
            catch (System.Net.Sockets.SocketException)
            {
                // On a busy machine the cap's close can reach the client before its connect returns.
                resetAtConnect++;
                continue;
            }

            // Added before the send, so a connection that fails while sending is still counted by
            // the check below.
            slow.Add(connection);
            try
            {
                await connection.SendAsync(head + "1");
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Closed by the cap before the request was written.
            }
        }

        // The checks run together and take about half a second, less than the two seconds of
        // grace, so a connection found closed here points to the cap and not to the body rate.
        var closedAtOnce = await Task.WhenAll(slow.Select(c => c.IsClosedAsync(TimeSpan.FromMilliseconds(500))));
        int refused = closedAtOnce.Count(c => c) + resetAtConnect;
        // Ten connections less the four allowed leaves at least six refused, whether at connect or
        // just after.
        Assert.True(refused >= 6, $"{refused} of 10 closed by the cap");

        // A healthy client elsewhere is answered while the slow ones hold their connections.
        Assert.Equal(HttpStatusCode.OK, (await cloud.Http.GetAsync("healthz")).StatusCode);

        // The ones let in are dropped once their body falls below the rate after the grace period.
        var held = slow.Where((_, i) => !closedAtOnce[i]).ToList();
        Assert.NotEmpty(held);
        var trickle = Task.Run(async () =>
        {
            // One byte every 250 ms is about 4 bytes a second, far below the 100 required, and
            // goes on for about five seconds. The connections are therefore active but too slow,
            // not idle.
            for (int i = 0; i < 20; i++)
            {
                await Task.Delay(250);
                foreach (var connection in held)
                {
                    try
                    {
                        await connection.SendAsync("1");
                    }
                    catch (System.Net.Sockets.SocketException)
                    {
                        // Already dropped.
                    }
                }
            }
        });
        // Waits while the trickle is still running; eight seconds covers the grace period with
        // time to spare.
        var cut = await Task.WhenAll(held.Select(c => c.IsClosedAsync(TimeSpan.FromSeconds(8))));
        Assert.All(cut, Assert.True);
        // The trickle must end before the connections are disposed, or it would go on sending on
        // them.
        await trickle;
        // No body ever arrived in full, so nothing may have been written.
        Assert.Equal("null", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
        slow.ForEach(c => c.Dispose());
    }

    [Fact]
    public async Task ABodyOverTheLimitIsRefusedBeforeItArrives()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        using var connection = await RawHttp.ConnectAsync(cloud.BaseUrl);
        // Announces 1,048,576 bytes but sends only one, so a 413 can only come from the announced
        // length.
        await connection.SendAsync(RawHttp.Head($"PUT /db/storeInfo/{me.Uid}/shield.json", me.Token, "Content-Length: 1048576\r\n\r\n1"));
        // A server that waited for the rest of the body would give no status within the five
        // seconds.
        Assert.Equal(413, await connection.StatusAsync(TimeSpan.FromSeconds(5)));
    }
}
