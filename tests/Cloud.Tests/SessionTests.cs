/*
 * Checks when refresh tokens and id tokens stop working, against a real service that each test
 * starts for itself. A test signs up an account, moves the manual clock or ends the session, then
 * sends requests and looks at the answers. A successful refresh uses its token up, so the tests
 * carry the token from each answer into the next call. RefreshAsync and WaitUntilRefusedAsync also
 * serve the tests of two instances on one database, and the derived class at the end repeats these
 * tests on PostgreSQL.
 */
using System.Net;
using DisasterDash.Cloud.Tests.Providers;

namespace DisasterDash.Cloud.Tests;

/// <summary>Sessions that end: refresh tokens used once and expiring, sign-out, and removed accounts, on the service and through the client.</summary>
public class SessionTests : CloudTests
{
    // Other instances' revocations are read this often here, so the tests need not wait a second.
    private static readonly Dictionary<string, string?> FastPolling = new() { ["Cloud:Auth:RevocationPollMilliseconds"] = "50" };

    [CloudFact]
    public async Task ARefreshTokenWorksOnceAndTheAnswerCarriesTheNext()
    {
        await using var cloud = await StartCloudAsync();
        var (uid, _, first) = await cloud.SignUpAsync();

        var answer = await RefreshAsync(cloud, first);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        string second = answer.Json.RootElement.GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(first, second);
        Assert.Equal(uid, answer.Json.RootElement.GetProperty("localId").GetString());

        // Replaying the spent token is refused but does not end the session: the second token
        // still works right after it.
        Assert.Contains("used already", TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await RefreshAsync(cloud, first)));
        var third = await RefreshAsync(cloud, second);
        Assert.Equal(HttpStatusCode.OK, third.Status);
        string fresh = third.Json.RootElement.GetProperty("idToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{uid}/coins.json", "3", fresh)).Status);
    }

    /// <summary>
    /// The 20 days before the first refresh make the cases telling: 29 more days is day 49 since
    /// sign-up and still good, because the refresh restarted the count, while 31 days without use
    /// is refused.
    /// </summary>
    [CloudTheory]
    [InlineData(29, true)]
    [InlineData(31, false)]
    public async Task ASessionUnusedForThirtyDaysEnds(int days, bool stillGood)
    {
        await using var cloud = await StartCloudAsync();
        var (_, _, refresh) = await cloud.SignUpAsync();

        // Each use starts the thirty days again.
        cloud.Clock.Advance(TimeSpan.FromDays(20));
        var used = await RefreshAsync(cloud, refresh);
        Assert.Equal(HttpStatusCode.OK, used.Status);
        refresh = used.Json.RootElement.GetProperty("refreshToken").GetString()!;

        cloud.Clock.Advance(TimeSpan.FromDays(days));
        var answer = await RefreshAsync(cloud, refresh);
        Assert.Equal(stillGood ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, answer.Status);

        // A token that comes after its session expired ends that session, and the ending is logged for every instance.
        var ended = (await cloud.Accounts.RevocationsSinceAsync(0)).Where(revocation => revocation.SessionId != null);
        Assert.Equal(stillGood ? 0 : 1, ended.Count());
    }

    [CloudFact]
    public async Task ManyPlayersSigningInAtOnceEachGetTheirOwnNextToken()
    {
        await using var cloud = await StartCloudAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => cloud.SignUpAsync()));
        // This account never refreshes, so after two advances of 20 days it is 40 days idle, while
        // the thirty players, renewed at day 20, are only 20 days idle.
        var (_, _, expiring) = await cloud.SignUpAsync();
        cloud.Clock.Advance(TimeSpan.FromDays(20));
        var renewed = await Task.WhenAll(players.Select(p => RefreshAsync(cloud, p.RefreshToken)));
        Assert.All(renewed, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Task.WhenAll keeps the order of its tasks, so renewed[i] belongs to players[i]; the uid
        // stays for the checks below.
        players = players.Select((p, i) => p with { RefreshToken = renewed[i].Json.RootElement.GetProperty("refreshToken").GetString()! }).ToArray();
        cloud.Clock.Advance(TimeSpan.FromDays(20));

        // Sent together, so that the store rotates them in shared transactions: the first player's token twice,
        // an unknown token and one whose session ran out among them.
        string[] sent = [players[0].RefreshToken, .. players.Select(p => p.RefreshToken), "not-a-token", expiring];
        var answers = await Task.WhenAll(sent.Select(token => RefreshAsync(cloud, token)));

        // Either copy of the first player's token may win the race, but exactly one must, so the
        // winner is looked up by its status below.
        Assert.Single(answers.Take(2), a => a.Status == HttpStatusCode.OK);
        for (int i = 1; i < players.Length; i++)
        {
            // The extra copy at the front shifts the answers by one: players[1] was sent at index
            // 2 and players[29] at index 30, which leaves 31 and 32 for the unknown and the
            // expired token.
            var answer = answers[i + 1];
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Equal(players[i].Uid, answer.Json.RootElement.GetProperty("localId").GetString());
            string next = answer.Json.RootElement.GetProperty("refreshToken").GetString()!;
            // An answer alone does not prove that the new token was stored; spending it does.
            Assert.Equal(HttpStatusCode.OK, (await RefreshAsync(cloud, next)).Status);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, answers[^2].Status);
        Assert.Equal(HttpStatusCode.Unauthorized, answers[^1].Status);
        var winner = answers.Take(2).Single(a => a.Status == HttpStatusCode.OK);
        Assert.Equal(players[0].Uid, winner.Json.RootElement.GetProperty("localId").GetString());
        Assert.Equal(HttpStatusCode.OK, (await RefreshAsync(cloud, winner.Json.RootElement.GetProperty("refreshToken").GetString()!)).Status);
    }

    [CloudFact]
    public async Task SignOutEndsTheSessionAndItsIdTokensAtOnce()
    {
        await using var cloud = await StartCloudAsync();
        var (uid, token, refresh) = await cloud.SignUpAsync();
        var (_, otherToken, _) = await cloud.SignUpAsync();

        // The clock is not moved and nothing waits after this, so the very next request must
        // refuse an id token that is still within its lifetime.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Post, "auth/v1/signOut", $$"""{"refreshToken":"{{refresh}}"}""")).Status);

        string message = TestCloud.AssertProblem(HttpStatusCode.Unauthorized,
            await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{uid}/coins.json", "5", token));
        Assert.Contains("ended", message);
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await RefreshAsync(cloud, refresh));
        // Nothing was written here before, so null shows that the refused write left no trace.
        Assert.Equal("null", cloud.Store.ReadJson($"userInfo/{uid}/coins"));

        // Another player's session goes on; signing out twice, or with a token never issued, answers the same.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: otherToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Post, "auth/v1/signOut", $$"""{"refreshToken":"{{refresh}}"}""")).Status);
        // A body without a token is a bad request, unlike a repeated sign-out, which succeeds.
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Post, "auth/v1/signOut", "{}"));
    }

    [CloudFact]
    public async Task AnIdTokenOfARemovedAccountIsRefused()
    {
        await using var cloud = await StartCloudAsync(FastPolling);
        var (uid, token, refresh) = await cloud.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Put, $"db/userInfo/{uid}/coins.json", "1", token)).Status);

        // The account is removed through the store, not by a request, and the test does not count
        // on the service knowing at once; hence the short poll interval and the wait.
        Assert.True(await cloud.Accounts.DeleteAsync(uid));
        await WaitUntilRefusedAsync(cloud, uid, token);
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await RefreshAsync(cloud, refresh));
        // Removing the account leaves its data in the tree.
        Assert.Equal("1", cloud.Store.ReadJson($"userInfo/{uid}/coins"));
    }

    [CloudFact]
    public async Task TheClientKeepsEachRotatedTokenAndItsSignOutEndsTheSession()
    {
        await using var cloud = await StartCloudAsync();
        string folder = TestCloud.NewFolder("rotate");
        var client = cloud.NewClient(folder);
        string uid = (await client.Auth.SignUpAnonymouslyAsync()).Value!.User.UserId;

        // Two id-token lifetimes: two refreshes, each with the token the one before gave.
        for (int i = 1; i <= 2; i++)
        {
            // Two hours outlast an id token, so the write has to refresh first. Round 2 works only
            // if the client kept the token from round 1, since the sign-up token is spent by then.
            cloud.Clock.Advance(TimeSpan.FromHours(2));
            Assert.True((await client.Database.Child($"userInfo/{uid}/coins").SetValueAsync(i)).IsSucceeded);
        }

        // A new start of the game reads the latest token from the remembered file.
        cloud.Clock.Advance(TimeSpan.FromHours(2));
        // The new client shares only the folder with the first, so its write succeeds only if the
        // file holds the token of the last refresh; an older one would already be spent.
        var restarted = cloud.NewClient(folder);
        Assert.True((await restarted.Database.Child($"userInfo/{uid}/coins").SetValueAsync(3)).IsSucceeded);
        // Taken before the sign-out, which clears the current user, to check that the service
        // itself refuses it afterwards.
        string token = (await restarted.Auth.GetIdTokenAsync()).Value!;

        Assert.True((await restarted.Auth.SignOutAsync()).IsSucceeded);
        Assert.Null(restarted.Auth.CurrentUser);
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: token));
        Assert.Equal("3", cloud.Store.ReadJson($"userInfo/{uid}/coins"));
    }

    /// <summary>
    /// The token goes into the JSON without escaping, so it must hold no quotes or backslashes. A
    /// refusal comes back as a status, so callers can check either outcome.
    /// </summary>
    internal static Task<(HttpStatusCode Status, System.Text.Json.JsonDocument Json)> RefreshAsync(TestCloud cloud, string refreshToken) =>
        cloud.SendAsync(HttpMethod.Post, "auth/v1/token", $$"""{"refreshToken":"{{refreshToken}}"}""");

    /// <summary>Waits (a few seconds at most) until the service refuses the token.</summary>
    internal static async Task WaitUntilRefusedAsync(TestCloud cloud, string uid, string token)
    {
        // One hundred tries with 50 ms between them make five seconds of waiting, plus the time of
        // the requests. The delay is real time; the manual clock stays put.
        for (int attempt = 0; attempt < 100; attempt++)
        {
            var answer = await cloud.SendAsync(HttpMethod.Get, $"db/userInfo/{uid}.json", token: token);
            if (answer.Status == HttpStatusCode.Unauthorized)
            {
                // A 401 for another reason, such as an expired token, fails the test here instead
                // of passing as a revocation.
                Assert.Contains("ended", TestCloud.AssertProblem(HttpStatusCode.Unauthorized, answer));
                return;
            }

            await Task.Delay(50);
        }

        Assert.Fail("The token was still accepted after five seconds.");
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class SessionTestsOnPostgres : SessionTests, IOnPostgres
{
    /// <summary>
    /// xUnit runs inherited tests for a derived class too, so a test added to the base class also
    /// runs here.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
