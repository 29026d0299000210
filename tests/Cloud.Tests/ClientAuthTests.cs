/*
 * Drives the client library's sign-in side against a running cloud and checks both what the client
 * reports and what the store holds. Outcomes come back as results that are succeeded, failed or
 * cancelled, so the tests look at those flags instead of catching exceptions. The remembered user
 * lives in a folder, and clients given the same folder stand for restarts of one installation. The
 * clock is moved by hand to age tokens, and the class at the end repeats the tests on PostgreSQL.
 */
using DisasterDash.Cloud.Tests.Providers;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Cloud.Tests;

/// <summary>The client's sign-ins, remembered user, sign-out and automatic token refresh against the real service.</summary>
public class ClientAuthTests : CloudTests
{
    [CloudFact]
    public async Task AGuestIsRememberedAcrossClientInstancesUntilSignOut()
    {
        await using var cloud = await StartCloudAsync();
        // This folder is the only link between the clients below; the second and third find a
        // user, or none, purely by what was left in it.
        string folder = TestCloud.NewFolder("remember");
        var first = cloud.NewClient(folder);
        Assert.Null(first.Auth.CurrentUser);

        var signIn = await first.Auth.SignUpAnonymouslyAsync();
        Assert.True(signIn.IsSucceeded, signIn.ToString());
        Assert.True(signIn.Value!.IsNewUser);
        var user = signIn.Value.User;
        Assert.Equal("", user.DisplayName);
        Assert.Equal(cloud.Clock.NowMs, user.CreatedAt);
        Assert.Equal(user.CreatedAt, user.LastLoginAt);
        Assert.Equal(user, first.Auth.CurrentUser);

        // A new start: the user is known at once and its stored refresh token gets it a fresh id token.
        var second = cloud.NewClient(folder);
        // No sign-in call was made on this client, so the user can only come from the folder. It
        // must match in all compared values, including the two times.
        Assert.Equal(user, second.Auth.CurrentUser);
        Assert.True((await second.Database.Child($"userInfo/{user.UserId}/coins").SetValueAsync(9)).IsSucceeded);
        Assert.Equal("9", cloud.Store.ReadJson($"userInfo/{user.UserId}/coins"));

        // Signing out has to delete the stored file as well as clear the client's own user;
        // otherwise the third client, opened on the same folder, would sign the guest in again.
        second.Auth.SignOut();
        Assert.Null(second.Auth.CurrentUser);
        Assert.False(File.Exists(Path.Combine(folder, "cloud-user.json")));
        Assert.Null(cloud.NewClient(folder).Auth.CurrentUser);
        // Without a user the database call still returns normally, as a failed result whose
        // message says why.
        var refused = await second.Database.Child($"userInfo/{user.UserId}").GetAsync();
        Assert.True(refused.IsFailed);
        Assert.Contains("signed in", refused.Error!.Message);
    }

    [CloudFact]
    public async Task ADamagedRememberedFileMeansNobodyIsSignedIn()
    {
        await using var cloud = await StartCloudAsync();
        string folder = TestCloud.NewFolder("damaged");
        // JSON cut off after the first property name, as an interrupted write might leave it.
        await File.WriteAllTextAsync(Path.Combine(folder, "cloud-user.json"), "{\"localId\":");
        Assert.Null(cloud.NewClient(folder).Auth.CurrentUser);
        // Checked after the client was made and asked for its user, because that is what reads the
        // file. The unreadable content is kept under a new name, not lost.
        Assert.True(File.Exists(Path.Combine(folder, "cloud-user.json.damaged")));
    }

    [CloudFact]
    public async Task ProviderSignInTellsNewFromReturningAccounts()
    {
        await using var cloud = await StartCloudAsync();
        var client = cloud.NewClient();
        var token = await client.IdentityProvider.CreateAccountAsync(CloudCredential.GoogleProvider, "ada@example.com", "ada's password", "Ada");
        Assert.True(token.IsSucceeded, token.ToString());
        var first = await client.Auth.SignInWithCredentialAsync(CloudCredential.Google(token.Value!));
        Assert.True(first.Value!.IsNewUser);
        Assert.Equal("Ada", first.Value.User.DisplayName);
        Assert.Equal(CloudCredential.GoogleProvider, first.Value.User.ProviderId);

        cloud.Clock.Advance(TimeSpan.FromSeconds(10));
        // The same provider token is used a second time, ten seconds later, and must still be
        // accepted. The account behind it is known by now, so IsNewUser turns false and the user
        // id stays the same.
        var again = await client.Auth.SignInWithCredentialAsync(CloudCredential.Google(token.Value!));
        Assert.False(again.Value!.IsNewUser);
        Assert.Equal(first.Value.User.UserId, again.Value.User.UserId);
        // Times are in milliseconds, so the ten-second advance appears as 10,000. A repeated
        // sign-in moves LastLoginAt and leaves CreatedAt alone.
        Assert.Equal(10_000, again.Value.User.LastLoginAt - again.Value.User.CreatedAt);

        // Only the app_id claim is changed, so the refusal can be pinned on the application the
        // token was made for, which the error text confirms.
        string facebook = ProviderCredentials.Forge(cloud, CloudCredential.FacebookProvider, claims => claims["app_id"] = "another-app");
        var refused = await client.Auth.SignInWithCredentialAsync(CloudCredential.Facebook(facebook));
        Assert.True(refused.IsFailed);
        Assert.Equal(401, refused.Error!.StatusCode);
        Assert.Contains("another application", refused.Error.ToString());
        // A failed sign-in must not sign out or replace the user who was there before.
        Assert.Equal(first.Value.User.UserId, client.Auth.CurrentUser!.UserId);
    }

    [CloudFact]
    public async Task AnExpiredIdTokenIsRefreshedWithoutTheCallerNoticing()
    {
        await using var cloud = await StartCloudAsync();
        var client = cloud.NewClient();
        var user = (await client.Auth.SignUpAnonymouslyAsync()).Value!.User;
        string before = (await client.Auth.GetIdTokenAsync()).Value!;

        // Well past the 3600 seconds an id token lasts, so the token held by the client is
        // certainly expired.
        cloud.Clock.Advance(TimeSpan.FromHours(2));
        // Eight reads start together and all meet the expired token at once. Each must succeed, so
        // a refresh under way for one call may not make another fail. Nothing is stored at this
        // path, which still counts as a successful read.
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.Database.Child($"storeInfo/{user.UserId}").GetAsync()));
        Assert.All(reads, r => Assert.True(r.IsSucceeded, r.ToString()));
        string after = (await client.Auth.GetIdTokenAsync()).Value!;
        Assert.NotEqual(before, after);

        // The reloaded user equals the one from sign-up, so a token refresh changes neither the
        // account nor its last login time.
        var reloaded = await client.Auth.ReloadUserAsync();
        Assert.Equal(user, reloaded.Value);
    }

    [CloudFact]
    public async Task CallsCompleteOnThreadPoolThreadsAsSucceededFailedOrCancelled()
    {
        await using var cloud = await StartCloudAsync();
        var client = cloud.NewClient();
        var user = (await client.Auth.SignUpAnonymouslyAsync()).Value!.User;

        bool? onPool = null;
        // The path belongs to another user, so the service answers 403 and the client hands that
        // back as a failed result. Reading t.Result does not block here, since the continuation
        // starts only after the call has finished.
        var forbidden = await client.Database.Child("userInfo/someone-else/coins").SetValueAsync(1)
            .ContinueWith(t =>
            {
                onPool = Thread.CurrentThread.IsThreadPoolThread;
                return t.Result;
            }, TaskScheduler.Default);
        Assert.True(onPool);
        Assert.True(forbidden.IsFailed);
        Assert.Equal(403, forbidden.Error!.StatusCode);
        Assert.Contains("not theirs", forbidden.Error.Message);

        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call is made, so the result must be cancelled, not failed. The
        // store then gives the text "null", its answer for a path with no value, which shows that
        // nothing was written.
        await cancelled.CancelAsync();
        var cancel = await client.Database.Child($"userInfo/{user.UserId}/coins").SetValueAsync(1, cancelled.Token);
        Assert.True(cancel.IsCancelled);
        Assert.Equal("null", cloud.Store.ReadJson($"userInfo/{user.UserId}"));

        var notJson = await client.Database.Child($"storeInfo/{user.UserId}").SetRawJsonAsync("{\"shield\":");
        Assert.True(notJson.IsFailed);

        // A plain object has no storable form. The caller gets a failed result with a reason, not
        // an exception.
        var unsupported = await client.Database.Child($"storeInfo/{user.UserId}/shield").SetValueAsync(new object());
        Assert.True(unsupported.IsFailed);
        Assert.Contains("cannot be stored", unsupported.Error!.Message);
    }

    [CloudFact]
    public async Task AnUnreachableServiceIsAFailureWithAReason()
    {
        string folder = TestCloud.NewFolder("offline");
        // Built by hand because no cloud is started here, and disposed here for the same reason.
        // Nothing is expected to listen on this local port.
        using var client = new CloudClient(new Uri("http://127.0.0.1:9/"), folder);
        var result = await client.Auth.SignUpAnonymouslyAsync();
        Assert.True(result.IsFailed);
        // The status code is null because no HTTP answer arrived; this is how a caller tells a
        // lost connection from a refusal such as 401 or 403.
        Assert.Null(result.Error!.StatusCode);
        Assert.Contains("could not be reached", result.Error.Message);
        Assert.Null(client.Auth.CurrentUser);
    }
}

/// <summary>The same tests on PostgreSQL.</summary>
public sealed class ClientAuthTestsOnPostgres : ClientAuthTests, IOnPostgres
{
    /// <summary>
    /// Switches the inherited tests to PostgreSQL and leaves their steps and expectations as they
    /// are.
    /// </summary>
    protected override TestStorage Storage => TestStorage.Postgres;
}
