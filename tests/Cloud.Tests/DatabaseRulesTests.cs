/*
 * Sends reads and writes to the database routes as signed-in players and compares the answers with
 * what the store holds. Each test starts its own cloud, signs up the players it needs, and puts
 * their ids into the `{me}` and `{other}` places of the path. cloud.Store reaches the tree without
 * going through HTTP, so tests use it to prepare nodes players may not write and to prove that a
 * refused request left nothing behind. The derived class at the end repeats everything on
 * PostgreSQL.
 */
using DisasterDash.Cloud.Tests.Providers;
using System.Net;

namespace DisasterDash.Cloud.Tests;

/// <summary>The access rules and the validation of written values: each refusal's status, message, and that nothing changed.</summary>
public class DatabaseRulesTests : CloudTests
{
    /// <summary>
    /// Values are compared as raw text, so the samples must have the exact spacing and key order
    /// that the store gives back. They include zeros, which must be kept, and the smallest 32-bit
    /// integer.
    /// </summary>
    [CloudTheory]
    [InlineData("users/{me}", "\"me\"")]
    [InlineData("userInfo/{me}/coins", "5")]
    [InlineData("userInfo/{me}", """{"MapsProgress":{"Factory":3,"Pharadohs":0},"coins":2,"gems":1}""")]
    [InlineData("storeInfo/{me}", """{"Bob":1,"Happy_lands":1,"shield":0}""")]
    [InlineData("leaderboard/{me}", """{"name":"Me","score":0}""")]
    [InlineData("userInfo/{me}/MapsProgress/Farm", "-2147483648")]
    public async Task APlayerWritesItsOwnNodes(string path, string value)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        string at = path.Replace("{me}", me.Uid);
        var answer = await cloud.SendAsync(HttpMethod.Put, $"db/{at}.json", value, me.Token);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // Checked in the store and again over HTTP, so that a mistake in either the write or the
        // read shows up.
        Assert.Equal(value, cloud.Store.ReadJson(at));
        Assert.Equal(value, (await cloud.SendAsync(HttpMethod.Get, $"db/{at}.json", token: me.Token)).Json.RootElement.GetRawText());
    }

    [CloudTheory]
    [InlineData("userInfo/{other}/coins")]
    [InlineData("storeInfo/{other}/shield")]
    [InlineData("leaderboard/{other}/score")]
    [InlineData("users/{other}")]
    [InlineData("userInfo")]
    [InlineData("leaderboard")]
    [InlineData("somewhere/{me}")]
    [InlineData("")]
    public async Task WritingOutsideOnesOwnNodesIsForbidden(string path)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        var other = await cloud.SignUpAsync();
        string at = path.Replace("{me}", me.Uid).Replace("{other}", other.Uid);
        // The whole tree is captured, not just the target node, so a stray write anywhere would be
        // noticed.
        string before = cloud.Store.ReadJson("");

        TestCloud.AssertProblem(HttpStatusCode.Forbidden, await cloud.SendAsync(HttpMethod.Put, $"db/{at}.json", "1", me.Token));
        // The first entry is one the player may write by itself. Paired with a forbidden one it
        // must be refused too, since a patch is applied whole or not at all.
        string patch = $$"""{"/userInfo/{{me.Uid}}/coins":1,"/{{at}}/x":1}""";
        TestCloud.AssertProblem(HttpStatusCode.Forbidden, await cloud.SendAsync(HttpMethod.Patch, "db/.json", patch, me.Token));
        Assert.Equal(before, cloud.Store.ReadJson(""));
    }

    [CloudTheory]
    [InlineData("userInfo/{other}", HttpStatusCode.Forbidden)]
    [InlineData("storeInfo/{other}", HttpStatusCode.Forbidden)]
    [InlineData("userInfo", HttpStatusCode.Forbidden)]
    [InlineData("", HttpStatusCode.Forbidden)]
    [InlineData("users", HttpStatusCode.OK)]
    [InlineData("users/{other}", HttpStatusCode.OK)]
    [InlineData("leaderboard/{other}", HttpStatusCode.OK)]
    [InlineData("storeInfo/{me}", HttpStatusCode.OK)]
    public async Task ProfilesAndStoreRecordsAreReadableByTheirOwnerOnly(string path, HttpStatusCode expected)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        var other = await cloud.SignUpAsync();
        // Both players get the same records, so the answers can differ only by who is asking. The
        // store is used because a player could not write the other's nodes.
        foreach (string uid in new[] { me.Uid, other.Uid })
        {
            await cloud.Store.SetJsonAsync($"users/{uid}", "\"name\"");
            await cloud.Store.SetJsonAsync($"userInfo/{uid}", """{"coins":1}""");
            await cloud.Store.SetJsonAsync($"storeInfo/{uid}", """{"shield":1}""");
            await cloud.Store.SetJsonAsync($"leaderboard/{uid}", """{"name":"n","score":1}""");
        }

        var answer = await cloud.SendAsync(HttpMethod.Get, $"db/{path.Replace("{me}", me.Uid).Replace("{other}", other.Uid)}.json",
            token: me.Token);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            // A missing node reads as `null` with status 200, so the status alone would not show
            // that the record was really returned.
            Assert.NotEqual("null", answer.Json.RootElement.GetRawText());
        }
        else
        {
            string message = TestCloud.AssertProblem(expected, answer);
            // The refusal itself must not give away the content it protects.
            Assert.DoesNotContain("\"coins\"", answer.Json.RootElement.GetRawText());
            Assert.Contains("not readable", message);
        }
    }

    [CloudFact]
    public async Task AUserNameIsWrittenOnce()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/users/{me.Uid}.json", "\"Ada\"", me.Token)).Status);

        string message = TestCloud.AssertProblem(HttpStatusCode.Forbidden,
            await cloud.SendAsync(HttpMethod.Put, $"db/users/{me.Uid}.json", "\"Eve\"", me.Token));
        Assert.Contains("already set", message);
        // The name is refused because it is already set, and the coins in the same patch must go
        // down with it; the last assertion checks that they were not stored.
        TestCloud.AssertProblem(HttpStatusCode.Forbidden,
            await cloud.SendAsync(HttpMethod.Patch, "db/.json", $$"""{"/users/{{me.Uid}}":"Eve","/userInfo/{{me.Uid}}/coins":3}""", me.Token));
        // Writing `null` would remove the name and open the way for a second one. It is refused as
        // a bad value, with 400 instead of 403.
        TestCloud.AssertProblem(HttpStatusCode.BadRequest,
            await cloud.SendAsync(HttpMethod.Put, $"db/users/{me.Uid}.json", "null", me.Token));
        Assert.Equal("\"Ada\"", cloud.Store.ReadJson($"users/{me.Uid}"));
        Assert.Equal("null", cloud.Store.ReadJson($"userInfo/{me.Uid}"));
    }

    [CloudTheory]
    [InlineData("userInfo/{me}/coins", "12.5", "whole number")]
    [InlineData("userInfo/{me}/coins", "\"12\"", "whole number")]
    [InlineData("userInfo/{me}/gems", "2147483648", "whole number")]
    [InlineData("userInfo/{me}/gems", "true", "whole number")]
    [InlineData("userInfo/{me}/MapsProgress/Farm", "1e3", "whole number")]
    [InlineData("storeInfo/{me}", """{"shield":"many"}""", "whole number")]
    [InlineData("leaderboard/{me}/score", """{"a":1}""", "whole number")]
    [InlineData("leaderboard/{me}/name", "5", "a string")]
    [InlineData("users/{me}", """{"name":"x"}""", "a string")]
    [InlineData("userInfo/{me}", "7", "an object")]
    [InlineData("userInfo/{me}", """{"diamonds":1}""", "not a field")]
    [InlineData("leaderboard/{me}", """{"name":"x","score":1,"rank":2}""", "not a field")]
    [InlineData("users/{me}/nick", "\"x\"", "not a field")]
    [InlineData("leaderboard/{me}/name", "\"{long}\"", "at most 128")]
    [InlineData("users/{me}", "\"A\\u0000da\"", "NUL character")]
    [InlineData("storeInfo/{me}", """{"sh.ield":1}""", "must not contain")]
    [InlineData("storeInfo/{me}", """{"":1}""", "must not be empty")]
    [InlineData("storeInfo/{me}", """{"a\u0001":1}""", "control character")]
    [InlineData("storeInfo/{me}", """{"shield":1,"shield":2}""", "twice")]
    [InlineData("storeInfo/{me}", """{"a":1""", "not valid JSON")]
    [InlineData("storeInfo/{me}", "", "not valid JSON")]
    public async Task WrongValuesAreRefusedWithAReason(string path, string value, string reason)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        string at = path.Replace("{me}", me.Uid);
        // 129 characters, one more than a name may have.
        string body = value.Replace("{long}", new string('n', 129));
        string message = TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Put, $"db/{at}.json", body, me.Token));
        Assert.Contains(reason, message);
        // Objects such as `{"shield":1,"shield":2}` contain a valid part, so this also shows that
        // nothing was stored before the error was found.
        Assert.Equal("null", cloud.Store.ReadJson(at));
    }

    /// <summary>
    /// `%23` is an escaped `#`, which unescaped would start the URL's fragment and never be sent.
    /// `%01` is a control character, and `//` makes an empty key.
    /// </summary>
    [CloudTheory]
    [InlineData("storeInfo/{me}/a$b")]
    [InlineData("storeInfo/{me}/a%23b")]
    [InlineData("storeInfo/{me}/a[b")]
    [InlineData("storeInfo/{me}/a]b")]
    [InlineData("storeInfo/{me}//b")]
    [InlineData("storeInfo/{me}/a%01b")]
    [InlineData("storeInfo/{me}/{769}")]
    [InlineData("storeInfo/{me}/{deep}")]
    public async Task BadKeysInPathsAreRefused(string path)
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        // One byte above the 768 allowed for a key. The deep path has 30 keys below `storeInfo`
        // and the player's id, which makes 32 levels, one above the limit of 31.
        string at = path.Replace("{me}", me.Uid).Replace("{769}", new string('k', 769))
            .Replace("{deep}", string.Join('/', Enumerable.Repeat("d", 30)));
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Put, $"db/{at}.json", "1", me.Token));
        // Reading refuses the same keys; it does not answer `null` as it would for a valid path
        // with nothing there.
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Get, $"db/{at}.json", token: me.Token));
        Assert.Equal("null", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
    }

    /// <summary>
    /// Tests the accepted side of both limits directly on the store, where no access rule restricts
    /// which top-level nodes may be used.
    /// </summary>
    [CloudFact]
    public async Task KeysUpTo768BytesAndNodesUpTo31LevelsAreAllowed()
    {
        await using var cloud = await StartCloudAsync();
        string key = new('k', 768);
        await cloud.Store.SetJsonAsync("a/" + key, "1");
        Assert.Equal("1", cloud.Store.ReadJson("a/" + key));
        string deep = string.Join('/', Enumerable.Repeat("d", 31));
        await cloud.Store.SetJsonAsync(deep, "1");
        // The path alone uses all 31 levels, so the key inside the value would be level 32. Depth
        // is counted over path and value together.
        await Assert.ThrowsAsync<Storage.TreeValidationException>(() => cloud.Store.SetJsonAsync(deep, """{"x":1}"""));
        // Keys inside a value have the same length limit as keys in a path.
        await Assert.ThrowsAsync<Storage.TreeValidationException>(() => cloud.Store.SetJsonAsync("a", $$"""{"{{new string('k', 769)}}":1}"""));
    }

    [CloudFact]
    public async Task BodiesOverTheDatabaseLimitAreRefused()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        string at = $"db/leaderboard/{me.Uid}/name.json";
        // With its two quotes the body is 32770 bytes, two above the limit of 32768.
        string big = "\"" + new string('x', 32 * 1024) + "\"";
        string message = TestCloud.AssertProblem(HttpStatusCode.RequestEntityTooLarge, await cloud.SendAsync(HttpMethod.Put, at, big, me.Token));
        Assert.Contains("32768", message);
        // This body is a string and no valid patch either; the answer 413 shows that size is
        // judged before content.
        TestCloud.AssertProblem(HttpStatusCode.RequestEntityTooLarge, await cloud.SendAsync(HttpMethod.Patch, "db/.json", big, me.Token));

        // A body of unannounced length (chunked) is cut off as soon as it passes the limit.
        using (var chunked = new HttpRequestMessage(HttpMethod.Put, at))
        {
            chunked.Content = new StreamContent(new UnseekableStream(System.Text.Encoding.UTF8.GetBytes(big)));
            chunked.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", me.Token);
            using var response = await cloud.Http.SendAsync(chunked);
            // Makes sure the request really went out without a length; otherwise this would repeat
            // the case above.
            Assert.Null(chunked.Content.Headers.ContentLength);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }

        // Exactly the limit is still read (and then refused for its length, not its size).
        string fits = "\"" + new string('x', 32 * 1024 - 2) + "\"";
        // 32766 letters and two quotes make exactly 32768 bytes. The body is read, and the name
        // then fails the limit of 128 characters, hence 400 and not 413.
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Put, at, fits, me.Token));
        Assert.Equal("null", cloud.Store.ReadJson($"leaderboard/{me.Uid}"));
    }

    [CloudFact]
    public async Task PathsMustEndInJson()
    {
        await using var cloud = await StartCloudAsync();
        var me = await cloud.SignUpAsync();
        // The node `users` is readable by a signed-in player, so the missing suffix is the only
        // thing wrong with this request.
        string message = TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Get, "db/users", token: me.Token));
        Assert.Contains(".json", message);
    }

    /// <summary>
    /// A known path with a method it does not offer gives 405, an unknown path 404. Both are sent
    /// without a token.
    /// </summary>
    [CloudTheory]
    [InlineData("DELETE", "db/users.json", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "nowhere", HttpStatusCode.NotFound)]
    public async Task UnknownRoutesAnswerWithProblemJson(string method, string url, HttpStatusCode expected)
    {
        await using var cloud = await StartCloudAsync();
        using var response = await cloud.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), url));
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
    }

    // Hides its length so the client must send the body chunked.
    private sealed class UnseekableStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only for a seekable stream, so this one property
        /// decides that the body goes out chunked.
        /// </summary>
        public override bool CanSeek => false;
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class DatabaseRulesTestsOnPostgres : DatabaseRulesTests, IOnPostgres
{
    /// <summary>
    /// xUnit also runs the test methods a class inherits, so choosing another storage here is
    /// enough to repeat them all.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
