/*
 * Takes an account at the local identity provider through to a game session and checks what
 * signInWithIdp accepts. CredentialAsync obtains a credential from the idp/v1 endpoints,
 * SignInAsync posts it to auth/v1/signInWithIdp, and the tests compare the status, the account id
 * and the times in the answers. Each test starts its own cloud, whose clock moves only when the
 * test advances it. The derived class at the end runs the inherited tests again with another
 * Storage.
 */
using DisasterDash.Cloud.Tests.Providers;
using System.Net;
using System.Text.Json;

namespace DisasterDash.Cloud.Tests;

/// <summary>The local identity provider's credentials and signInWithIdp's checks of them.</summary>
public class IdentityProviderTests : CloudTests
{
    [CloudTheory]
    [InlineData("google")]
    [InlineData("facebook")]
    public async Task AProviderAccountIsMadeOnceAndFoundAgainByEmail(string provider)
    {
        await using var cloud = await StartCloudAsync();
        // The clock stands still until Advance is called, so the account's createdAt can be
        // compared with this value exactly instead of within a margin.
        long created = cloud.Clock.NowMs;
        var first = await SignInAsync(cloud, provider, await CredentialAsync(cloud, provider, "ada@example.com", "Ada"));
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Json.RootElement.GetProperty("isNewUser").GetBoolean());
        Assert.Equal("Ada", first.Json.RootElement.GetProperty("displayName").GetString());
        string uid = first.Json.RootElement.GetProperty("localId").GetString()!;

        cloud.Clock.Advance(TimeSpan.FromMilliseconds(9900));
        // The e-mail differs only in letter case, so making the account answers Conflict and
        // CredentialAsync signs in instead. That request carries no display name, so "Ada L."
        // never reaches the stored account and the lookup below still gives "Ada".
        var again = await SignInAsync(cloud, provider, await CredentialAsync(cloud, provider, "ADA@example.com", "Ada L."));
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.False(again.Json.RootElement.GetProperty("isNewUser").GetBoolean());
        Assert.Equal(uid, again.Json.RootElement.GetProperty("localId").GetString());

        var lookup = await cloud.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: again.Json.RootElement.GetProperty("idToken").GetString());
        Assert.Equal(created, lookup.Json.RootElement.GetProperty("createdAt").GetInt64());
        // Only the login time moves with a second sign-in: createdAt stays at the first one, and
        // lastLoginAt is exactly the 9900 ms of the advance later.
        Assert.Equal(created + 9900, lookup.Json.RootElement.GetProperty("lastLoginAt").GetInt64());
        Assert.Equal("Ada", lookup.Json.RootElement.GetProperty("displayName").GetString());

        var other = await SignInAsync(cloud, provider, await CredentialAsync(cloud, provider, "bob@example.com", "Bob"));
        Assert.NotEqual(uid, other.Json.RootElement.GetProperty("localId").GetString());
    }

    [CloudFact]
    public async Task TheSameEmailIsADifferentAccountWithEachProvider()
    {
        await using var cloud = await StartCloudAsync();
        var google = await SignInAsync(cloud, "google", await CredentialAsync(cloud, "google", "ada@example.com", "Ada"));
        var facebook = await SignInAsync(cloud, "facebook", await CredentialAsync(cloud, "facebook", "ada@example.com", "Ada"));
        Assert.NotEqual(google.Json.RootElement.GetProperty("localId").GetString(), facebook.Json.RootElement.GetProperty("localId").GetString());
    }

    /// <summary>
    /// All eight cases answer 401, so the third value, a fragment of the problem message, is what
    /// shows that the intended check refused the credential and not some other one.
    /// </summary>
    [CloudTheory]
    [InlineData("google", "forged", "not issued by the identity provider")]
    [InlineData("google", "expired", "expired")]
    [InlineData("google", "other audience", "another client id")]
    [InlineData("google", "other provider's", "not issued by the identity provider")]
    [InlineData("facebook", "forged", "not issued by the identity provider")]
    [InlineData("facebook", "expired", "expired")]
    [InlineData("facebook", "other audience", "another application")]
    [InlineData("facebook", "other provider's", "not issued by the identity provider")]
    public async Task SignInRefusesCredentialsTheProviderDidNotIssueForThisGame(string provider, string kind, string reason)
    {
        await using var cloud = await StartCloudAsync();
        string other = provider == "google" ? "facebook" : "google";
        // "expired" has no arm of its own: it falls to the last one, which gives a good credential
        // that the clock then ages. The audience claim is named aud for Google and app_id for
        // Facebook, so the forged change depends on the provider.
        string credential = kind switch
        {
            "forged" => await ForeignCredentialAsync(provider),
            "other audience" => ProviderCredentials.Forge(cloud, provider == "google" ? "google.com" : "facebook.com",
                claims => claims[provider == "google" ? "aud" : "app_id"] = "someone-elses-app"),
            "other provider's" => await CredentialAsync(cloud, other, "ada@example.com", "Ada"),
            _ => await CredentialAsync(cloud, provider, "ada@example.com", "Ada"),
        };
        // The clock must move after the credential is made and before it is used. Moving it
        // earlier would only shift the time of issue, and the credential would still be fresh.
        if (kind == "expired")
        {
            cloud.Clock.Advance(TimeSpan.FromHours(1));
        }

        string message = TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await SignInAsync(cloud, provider, credential));
        Assert.Contains(reason, message);
    }

    /// <summary>
    /// A request that cannot be understood is a 400: an unknown provider, a missing token, a
    /// Facebook sign-in with idToken in place of accessToken, or text that is not JSON. "a.b.c" has
    /// the right place and type, so it gets as far as the token check and is a 401.
    /// </summary>
    [CloudTheory]
    [InlineData("""{"providerId":"twitter.com","idToken":"x"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"providerId":"google.com"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"providerId":"facebook.com","idToken":"x"}""", HttpStatusCode.BadRequest)]
    [InlineData("""not json""", HttpStatusCode.BadRequest)]
    [InlineData("""{"providerId":"google.com","idToken":"a.b.c"}""", HttpStatusCode.Unauthorized)]
    public async Task SignInRefusesMalformedRequests(string body, HttpStatusCode expected)
    {
        await using var cloud = await StartCloudAsync();
        TestCloud.AssertProblem(expected, await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", body));
    }

    /// <summary>A provider account made (when new) with a fixed password and signed in to: the provider's credential.</summary>
    public static async Task<string> CredentialAsync(TestCloud cloud, string provider, string email, string name)
    {
        // The password has to be the same in every call, because a second call for an e-mail signs
        // in to the account that the first call made.
        const string password = "correct horse battery";
        var made = await cloud.SendAsync(HttpMethod.Post, $"idp/v1/{provider}/accounts",
            JsonSerializer.Serialize(new { email, password, displayName = name }));
        // Conflict means the account exists already, so the helper can be called repeatedly for
        // one e-mail. Any other failure is kept as the answer and stops the test at the assertion
        // below.
        var answer = made.Status == HttpStatusCode.Conflict
            ? await cloud.SendAsync(HttpMethod.Post, $"idp/v1/{provider}/signIn", JsonSerializer.Serialize(new { email, password }))
            : made;
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Json.RootElement.GetProperty(provider == "google" ? "idToken" : "accessToken").GetString()!;
    }

    private static Task<(HttpStatusCode Status, JsonDocument Json)> SignInAsync(TestCloud cloud, string provider, string credential)
    {
        // The credential must travel in the field that belongs to its provider; the malformed
        // requests above show that Facebook with an idToken is refused.
        string body = provider == "google"
            ? JsonSerializer.Serialize(new { providerId = "google.com", idToken = credential })
            : JsonSerializer.Serialize(new { providerId = "facebook.com", accessToken = credential });
        return cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp", body);
    }

    // A credential of the same shape from a provider with other keys.
    private async Task<string> ForeignCredentialAsync(string provider)
    {
        // This second cloud is disposed before the method returns. The credential is only a string
        // and outlives it, and the cloud under test has to refuse it by its signature, not by its
        // content.
        await using var foreign = await StartCloudAsync();
        return await CredentialAsync(foreign, provider, "ada@example.com", "Ada");
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class IdentityProviderTestsOnPostgres : IdentityProviderTests, IOnPostgres
{
    /// <summary>
    /// Changing this one property is enough: the test runner finds the inherited test methods in
    /// this class too and runs them with this storage.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
