/*
 * Checks the sign-up, refresh and lookup routes and the token check in front of the database, as
 * raw HTTP calls. A test starts its own cloud, gets a user from sign-up, moves the cloud's clock
 * by hand where time matters, and reads the store directly to prove that a refused write left no
 * trace. No state is shared between tests. The PostgreSQL class at the end inherits the tests and
 * changes only the storage they run on.
 */
using DisasterDash.Cloud.Tests.Providers;
using System.Net;
using System.Text;

namespace DisasterDash.Cloud.Tests;

/// <summary>Anonymous sign-up, refresh, lookup times and the 401 refusals of missing, forged and expired tokens.</summary>
public class AuthApiTests : CloudTests
{
    [CloudFact]
    public async Task SignUpGivesTokensAndLookupGivesTheAccountTimes()
    {
        await using var cloud = await StartCloudAsync();
        var (status, json) = await cloud.SendAsync(HttpMethod.Post, "auth/v1/signUp", "");
        Assert.Equal(HttpStatusCode.OK, status);
        var root = json.RootElement;
        string uid = root.GetProperty("localId").GetString()!;
        Assert.Equal(28, uid.Length);
        // The lifetime is sent as a string of seconds, and the expiry test below advances the
        // clock by this same number.
        Assert.Equal("3600", root.GetProperty("expiresIn").GetString());
        Assert.False(string.IsNullOrEmpty(root.GetProperty("refreshToken").GetString()));

        // Read before the clock is advanced. The exact match in milliseconds further down needs a
        // clock that stands still between the sign-up and this line. After the five-second
        // advance, both times must still equal this value, which shows that a lookup does not
        // count as a login.
        long created = cloud.Clock.NowMs;
        cloud.Clock.Advance(TimeSpan.FromSeconds(5));
        var lookup = await cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: root.GetProperty("idToken").GetString());
        Assert.Equal(HttpStatusCode.OK, lookup.Status);
        var user = lookup.Json.RootElement;
        Assert.Equal(uid, user.GetProperty("localId").GetString());
        Assert.Equal("", user.GetProperty("displayName").GetString());
        Assert.Equal(created, user.GetProperty("createdAt").GetInt64());
        Assert.Equal(created, user.GetProperty("lastLoginAt").GetInt64());
    }

    [CloudFact]
    public async Task AccountIdsUseEveryLetterOfTheirAlphabetEvenly()
    {
        await using var cloud = await StartCloudAsync();
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        // The accounts are made directly, without HTTP, and all 5000 calls are started together,
        // so the uniqueness checks below also cover ids drawn in parallel. 5000 ids of 28 letters
        // give the 140,000 letters counted later.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 5000).Select(_ => cloud.Accounts.CreateAnonymousAsync(cloud.Clock.NowMs)));
        var uids = sessions.Select(s => s.Account.Uid).ToList();

        Assert.All(uids, uid => Assert.Matches("^[A-Za-z0-9]{28}$", uid));
        Assert.Equal(uids.Count, uids.Distinct().Count());
        Assert.Equal(sessions.Length, sessions.Select(s => s.SessionId).Distinct().Count());

        // 140,000 letters: about 2,258 of each (give or take 47); a plain byte % 62 would give the first eight
        // letters about 2,734 each.
        var counts = uids.SelectMany(uid => uid).GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        // A letter that never occurs counts as 0 and fails the range instead of throwing. The
        // limits lie about five and a half times the expected spread from 2,258, so chance hardly
        // ever breaks them, while 2,734 falls well outside.
        Assert.All(alphabet, letter => Assert.InRange(counts.GetValueOrDefault(letter), 2000, 2520));
    }

    [CloudFact]
    public async Task TwoSignUpsMakeTwoAccounts()
    {
        await using var cloud = await StartCloudAsync();
        var first = await cloud.SignUpAsync();
        var second = await cloud.SignUpAsync();
        Assert.NotEqual(first.Uid, second.Uid);
    }

    [CloudFact]
    public async Task AnExpiredTokenIsRefusedUntilRefreshed()
    {
        await using var cloud = await StartCloudAsync();
        var (uid, token, refresh) = await cloud.SignUpAsync();
        string path = $"db/userInfo/{uid}/coins.json";
        // This write succeeds with the same token, path and method as the refused one below, so
        // only the passing of time can explain the refusal.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, path, "5", token)).Status);

        // Exactly the lifetime, not a second more: a token is already refused at the moment it
        // reaches 3600 seconds.
        cloud.Clock.Advance(TimeSpan.FromSeconds(3600));
        string message = TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await cloud.SendAsync(HttpMethod.Put, path, "6", token));
        Assert.Contains("expired", message);
        Assert.Equal("5", cloud.Store.ReadJson($"userInfo/{uid}/coins"));

        // No id token goes with this call; the refresh token in the body is enough. In this string
        // form only double braces are filled in, so the single ones stay part of the JSON.
        var refreshed = await cloud.SendAsync(HttpMethod.Post, "auth/v1/token", $$"""{"refreshToken":"{{refresh}}"}""");
        Assert.Equal(HttpStatusCode.OK, refreshed.Status);
        Assert.Equal(uid, refreshed.Json.RootElement.GetProperty("localId").GetString());
        string fresh = refreshed.Json.RootElement.GetProperty("idToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, path, "6", fresh)).Status);
        Assert.Equal("6", cloud.Store.ReadJson($"userInfo/{uid}/coins"));
    }

    /// <summary>
    /// Well-formed JSON with an unknown token is a 401, while JSON without the expected property,
    /// or cut off before its value, is a 400.
    /// </summary>
    [CloudTheory]
    [InlineData("""{"refreshToken":"not-a-token-we-issued"}""", HttpStatusCode.Unauthorized)]
    [InlineData("""{"refresh":"x"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"refreshToken":""", HttpStatusCode.BadRequest)]
    public async Task RefreshRefusesUnknownOrMissingTokens(string body, HttpStatusCode expected)
    {
        await using var cloud = await StartCloudAsync();
        TestCloud.AssertProblem(expected, await cloud.SendAsync(HttpMethod.Post, "auth/v1/token", body));
    }

    [CloudTheory]
    [InlineData("none")]
    [InlineData("garbage")]
    [InlineData("tampered")]
    [InlineData("other key")]
    public async Task RequestsWithoutAValidTokenReadAndWriteNothing(string kind)
    {
        await using var cloud = await StartCloudAsync();
        var (uid, _, _) = await cloud.SignUpAsync();
        // Set straight in the store, so there is a value that a read could leak and a write could
        // change. The last assertion compares against it.
        await cloud.Store.SetJsonAsync($"userInfo/{uid}", """{"coins":1}""");
        // Null sends no token at all, "abc.def" has two parts where a real token has three, and
        // the last arm serves "other key" with a token that is genuine, but for a different cloud.
        string? bad = kind switch
        {
            "none" => null,
            "garbage" => "abc.def",
            "tampered" => await AttackerTokenNamingAsync(cloud, uid),
            _ => await TokenFromAnotherServerAsync(),
        };

        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Put, HttpMethod.Patch })
        {
            // Only the writes carry a body. Its 99 differs from the stored 1, so a write that
            // slipped through would show in the final comparison.
            string? body = method == HttpMethod.Get ? null : """{"coins":99}""";
            var answer = await cloud.SendAsync(method, $"db/userInfo/{uid}.json", body, bad);
            TestCloud.AssertProblem(HttpStatusCode.Unauthorized, answer);
        }

        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: bad));
        Assert.Equal("""{"coins":1}""", cloud.Store.ReadJson($"userInfo/{uid}"));
    }

    // Another player's own token with its user id swapped for the victim's.
    private static async Task<string> AttackerTokenNamingAsync(TestCloud cloud, string victim)
    {
        var attacker = await cloud.SignUpAsync();
        return Tamper(attacker.Token, attacker.Uid, victim);
    }

    private static string Tamper(string token, string uid, string otherUid)
    {
        // The middle of the three parts is Base64Url-coded JSON. Only that part is rebuilt; the
        // third is kept, so it no longer matches the payload. The uid must stand literally in the
        // payload: if Replace found nothing, the result would carry the other player's unchanged
        // claims and test something else.
        string[] parts = token.Split('.');
        string payload = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1])).Replace(uid, otherUid);
        return parts[0] + "." + System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload)) + "." + parts[2];
    }

    private async Task<string> TokenFromAnotherServerAsync()
    {
        // The second cloud is gone once this method returns, but the token is only a string and
        // stays usable. The case depends on each started cloud having a signing key of its own.
        await using var other = await StartCloudAsync();
        return (await other.SignUpAsync()).Token;
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class AuthApiTestsOnPostgres : AuthApiTests, IOnPostgres
{
    /// <summary>
    /// The only difference from the base class. A test added there runs here too, without further
    /// work.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
