/*
 * Sends requests broken at different levels: text that is not valid Unicode, HTTP framing, bodies
 * shorter than announced, and token claims of the wrong type. Each test starts a fresh cloud and
 * signs up a player, so that the broken part is what gets the request refused. Afterwards the
 * store is read directly, where the text "null" means that nothing lies at the path. HttpClient
 * sends what it can express, and RawHttp writes the framing that HttpClient would not produce.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace DisasterDash.Cloud.Tests;

/// <summary>Every malformed request is a 4xx with a short problem body, never a 500, and stores nothing.</summary>
public sealed class MalformedRequestTests
{
    [Theory]
    [InlineData("PUT", "db/storeInfo/{me}.json", "{\"shield\":1,\"Bob\":\"\xFF\xFE\"}")]
    [InlineData("PUT", "db/storeInfo/{me}.json", "\xC0\xAF")]
    [InlineData("PUT", "db/storeInfo/{me}.json", """{"\ud800":1}""")]
    [InlineData("PUT", "db/leaderboard/{me}/name.json", "\"\\udc00Ada\"")]
    [InlineData("PUT", "db/users/{me}.json", "\"Ada\\ud83d\"")]
    [InlineData("PATCH", "db/.json", """{"/storeInfo/{me}/shield\ud800":1}""")]
    [InlineData("PATCH", "db/.json", """{"/leaderboard/{me}/name":"\udfff"}""")]
    [InlineData("PUT", "db/storeInfo/{me}/%ED%A0%80.json", "1")]
    [InlineData("PUT", "db/storeInfo/{me}/%FF.json", "1")]
    [InlineData("GET", "db/users.json?orderBy=%22%24value%22&equalTo=%22%5Cud800%22", null)]
    [InlineData("GET", "db/leaderboard.json?orderBy=%22%5Cudc00%22", null)]
    [InlineData("GET", "db/leaderboard.json?orderBy=%FF%FE", null)]
    [InlineData("GET", "db/users.json?orderBy=%22%24value%22&equalTo=%ED%A0%80", null)]
    [InlineData("GET", "db/leaderboard.json?orderBy=%22score%22&limitToLast=%F0%9F", null)]
    [InlineData("POST", "auth/v1/signInWithIdp", "{\"providerId\":\"google.com\",\"idToken\":\"\xFF\"}")]
    [InlineData("POST", "auth/v1/signInWithIdp", """{"providerId":"google.com","idToken":"\ud800"}""")]
    [InlineData("POST", "auth/v1/token", """{"refreshToken":"\udbff"}""")]
    [InlineData("POST", "auth/v1/signUp", "\xFF")]
    [InlineData("POST", "idp/v1/google/signIn", "{\"email\":\"ada@example.com\",\"password\":\"\xE2\x82\"}")]
    [InlineData("POST", "idp/v1/facebook/accounts", """{"email":"ada@example.com","password":"a long secret","displayName":"\ud800"}""")]
    public async Task BadTextAnywhereIsA400(string method, string url, string? body)
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), url.Replace("{me}", me.Uid));
        if (body != null)
        {
            // The strings of the table are bytes: each char below 256 is one byte of the body, so invalid UTF-8 stays invalid.
            request.Content = new ByteArrayContent(Latin1OrUtf8(body.Replace("{me}", me.Uid)));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        // The player's valid token goes with each request, so a refusal for missing sign-in cannot
        // hide the 400 that is expected.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        using var response = await cloud.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The lower bound demands some explanation in the body, and the upper one keeps out long
        // output such as a stack trace.
        Assert.InRange((await response.Content.ReadAsStringAsync()).Length, 20, 600);
        // These paths are checked whatever the URL was, because a PATCH at the root names its
        // targets in the body.
        foreach (string top in new[] { "users", "userInfo", "storeInfo", "leaderboard" })
        {
            Assert.Equal("null", cloud.Store.ReadJson($"{top}/{me.Uid}"));
        }
    }

    /// <summary>
    /// The chunk cases are a size that is not hexadecimal, a size of twenty F digits that overflows
    /// 64 bits, and data followed by XX where a line end belongs. The others are two lengths that
    /// disagree, a negative length, and 70000 bytes announced with one sent, which has to be
    /// refused from the header alone since the rest never arrives.
    /// </summary>
    [Theory]
    [InlineData("Transfer-Encoding: chunked\r\n\r\nZZ\r\n{}\r\n0\r\n\r\n", 400)]
    [InlineData("Transfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n", 400)]
    [InlineData("Transfer-Encoding: chunked\r\n\r\n2\r\n{}XX0\r\n\r\n", 400)]
    [InlineData("Content-Length: 5\r\nContent-Length: 7\r\n\r\n{\"a\":1}", 400)]
    [InlineData("Content-Length: -1\r\n\r\n1", 400)]
    [InlineData("Content-Length: 70000\r\n\r\n1", 413)]
    public async Task BrokenFramingIsA4xx(string framing, int expected)
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        using var connection = await RawHttp.ConnectAsync(cloud.BaseUrl);
        await connection.SendAsync(RawHttp.Head($"PUT /db/storeInfo/{me.Uid}/shield.json", me.Token, framing));
        Assert.Equal(expected, await connection.StatusAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("null", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
    }

    [Fact]
    public async Task AStalledBodyEndsItsConnectionAndAShortOneIsRefused()
    {
        // The grace period is shortened to 2 seconds so that the stalled connection ends well
        // within the 10 seconds allowed below.
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?> { ["Cloud:Limits:BodyRateGraceSeconds"] = "2" });
        var me = await cloud.SignUpAsync();
        using (var stalled = await RawHttp.ConnectAsync(cloud.BaseUrl))
        {
            // One byte of the ten announced is sent and the connection stays open, so only the
            // server can end the wait.
            await stalled.SendAsync(RawHttp.Head($"PUT /db/storeInfo/{me.Uid}/shield.json", me.Token, "Content-Length: 10\r\n\r\n1"));
            Assert.True(await stalled.IsClosedAsync(TimeSpan.FromSeconds(10)));
        }

        // A body that ends before its announced length: the server answers what it could (nothing stored).
        using var request = new HttpRequestMessage(HttpMethod.Put, $"db/storeInfo/{me.Uid}/shield.json")
        {
            Content = new ShortContent(Encoding.UTF8.GetBytes("12"), announced: 10),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.Token);
        // The exception comes from HttpClient, which sees that the content gave 2 bytes where 10
        // were promised. What the server did is shown by the two checks that follow: nothing
        // stored, and still answering.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => cloud.Http.SendAsync(request));
        Assert.Equal("null", cloud.Store.ReadJson($"storeInfo/{me.Uid}"));
        Assert.Equal(HttpStatusCode.OK, (await cloud.Http.GetAsync("healthz")).StatusCode);
    }

    [Theory]
    [InlineData("sub", "5")]
    [InlineData("sub", "null")]
    [InlineData("exp", "\"tomorrow\"")]
    [InlineData("exp", "[1]")]
    [InlineData("iss", "{\"a\":1}")]
    public async Task IdTokenClaimsOfTheWrongTypeAreA401(string claim, string value)
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await cloud.SignUpAsync();
        // The value is JSON text, so "5" becomes a number and "\"tomorrow\"" a string. Parsing
        // "null" gives a null node, which sets the claim to JSON null instead of removing it.
        string token = ProviderCredentials.ForgeIdToken(cloud, me.Uid, claims => claims[claim] = System.Text.Json.Nodes.JsonNode.Parse(value));
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized,
            await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{me.Uid}/coins.json", "5", token));
        Assert.Equal("null", cloud.Store.ReadJson($"userInfo/{me.Uid}"));
    }

    /// <summary>
    /// A character from 0x80 to 0xFF marks the text as bytes. "\xC0\xAF" must go out as C0 AF;
    /// encoded as UTF-8 it would become C3 80 C2 AF, which is valid and would test nothing. A row
    /// should therefore not mix such characters with ones above 0xFF.
    /// </summary>
    private static byte[] Latin1OrUtf8(string text) =>
        text.Any(c => c > 0x7F && c <= 0xFF) ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);

    // Announces more than it sends, then ends: the body is short.
    private sealed class ShortContent(byte[] bytes, long announced) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            stream.WriteAsync(bytes).AsTask();

        /// <summary>
        /// Returning true makes HttpClient send this number as Content-Length without measuring the
        /// content, which is how the announcement and the body come to differ.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = announced;
            return true;
        }
    }
}
