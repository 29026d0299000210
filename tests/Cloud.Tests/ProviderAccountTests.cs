/*
 * Tests the provider's account endpoints, partly through the game's CloudClient and partly with
 * plain HTTP requests where the problem body or a header matters. A successful call to the
 * provider yields a credential, which Auth.SignInWithCredentialAsync exchanges for a game account.
 * Limits on failed attempts are tested by lowering one setting and moving the cloud's clock by
 * hand. One test starts the server as a separate process, because its default for the provider
 * differs from that of TestCloud.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Cloud.Tests;

/// <summary>The identity provider's own accounts: made once, signed in to with their password only, attempts limited.</summary>
public sealed class ProviderAccountTests
{
    /// <summary>
    /// These have to be constants, because attribute arguments such as those of InlineData accept
    /// nothing else.
    /// </summary>
    private const string Google = CloudCredential.GoogleProvider;
    private const string Facebook = CloudCredential.FacebookProvider;

    // Fast hashes for the tests that sign in many times; one test keeps the default.
    private static readonly Dictionary<string, string?> FastHashes = new() { ["Cloud:Identity:PasswordIterations"] = "1000" };

    [Theory]
    [InlineData(Google)]
    [InlineData(Facebook)]
    public async Task ANewAccountSignsInAndComesBackWithItsPassword(string provider)
    {
        await using var cloud = await TestCloud.StartAsync();
        var client = cloud.NewClient();
        // The capitals and the trailing space are deliberate: the later sign-in writes the address
        // differently and must still reach this account.
        var made = await client.IdentityProvider.CreateAccountAsync(provider, "Ada@Example.com ", "a long secret", "Ada");
        Assert.True(made.IsSucceeded, made.ToString());
        var first = await client.Auth.SignInWithCredentialAsync(new CloudCredential(provider, made.Value!));
        Assert.True(first.Value!.IsNewUser);
        Assert.Equal("Ada", first.Value.User.DisplayName);

        cloud.Clock.Advance(TimeSpan.FromSeconds(10));
        var back = await client.IdentityProvider.SignInAsync(provider, " ada@example.COM", "a long secret");
        Assert.True(back.IsSucceeded, back.ToString());
        var again = await client.Auth.SignInWithCredentialAsync(new CloudCredential(provider, back.Value!));
        Assert.False(again.Value!.IsNewUser);
        // The same user id shows that both spellings of the address lead to one game account, not
        // just to one provider account.
        Assert.Equal(first.Value.User.UserId, again.Value.User.UserId);

        // The same e-mail in another letter case or with spaces is the same provider account, and needs its password.
        var wrong = await client.IdentityProvider.SignInAsync(provider, "ADA@example.com", "another secret");
        Assert.Equal(401, wrong.Error!.StatusCode);
        var taken = await client.IdentityProvider.CreateAccountAsync(provider, "  ada@EXAMPLE.com", "eve's password", "Eve");
        Assert.Equal(409, taken.Error!.StatusCode);
        // An unknown address gets the same status as a wrong password, so the status of a sign-in
        // does not tell which of the two it was.
        Assert.Equal(401, (await client.IdentityProvider.SignInAsync(provider, "nobody@example.com", "a long secret")).Error!.StatusCode);
        // Signing in with the first password again shows that the refused attempt to create the
        // account did not replace its password.
        Assert.True((await client.IdentityProvider.SignInAsync(provider, "ada@example.com", "a long secret")).IsSucceeded);
    }

    [Fact]
    public async Task PasswordsAreKeptOnlyAsSaltedHashes()
    {
        await using var cloud = await TestCloud.StartAsync(FastHashes);
        var client = cloud.NewClient();
        Assert.True((await client.IdentityProvider.CreateAccountAsync(Google, "ada@example.com", "plainly-visible-secret", "Ada")).IsSucceeded);
        // The second account has the same password on purpose. Only equal passwords can show, by
        // their different hashes, that each one is salted.
        Assert.True((await client.IdentityProvider.CreateAccountAsync(Google, "bob@example.com", "plainly-visible-secret", "Bob")).IsSucceeded);
        byte[] secret = Encoding.UTF8.GetBytes("plainly-visible-secret");
        // Looks through the files directly in the data folder, not just the database, since SQLite
        // may hold recent writes in files beside it. The server is still running meanwhile.
        foreach (string file in Directory.GetFiles(cloud.DataDir))
        {
            byte[] content = await ReadSharedAsync(file);
            Assert.True(content.AsSpan().IndexOf(secret) < 0, $"{Path.GetFileName(file)} holds the password");
        }

        // Read-only mode keeps the test from changing a database that the running server has open.
        using var identity = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(cloud.DataDir, "identity.db")};Mode=ReadOnly");
        identity.Open();
        using var command = identity.CreateCommand();
        command.CommandText = "SELECT COUNT(DISTINCT salt), COUNT(DISTINCT hash) FROM provider_account";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        // Two accounts must give two salts and two hashes. Hashing without a salt would give the
        // equal passwords one hash, and the second count would be 1.
        Assert.Equal((2L, 2L), (reader.GetInt64(0), reader.GetInt64(1)));
    }

    [Fact]
    public async Task FailedAttemptsHoldTheAccountEvenForTheRightPasswordUntilTheWindowEnds()
    {
        // Copies the shared settings before adding to them; adding to FastHashes itself would
        // lower the limit for the other tests as well.
        var settings = new Dictionary<string, string?>(FastHashes) { ["Cloud:Identity:MaxFailuresPerAccount"] = "3" };
        await using var cloud = await TestCloud.StartAsync(settings);
        var client = cloud.NewClient();
        Assert.True((await client.IdentityProvider.CreateAccountAsync(Google, "ada@example.com", "a long secret", "Ada")).IsSucceeded);
        for (int i = 0; i < 3; i++)
        {
            // The third failure is still a 401: reaching the limit changes the answer from the
            // next attempt on.
            Assert.Equal(401, (await client.IdentityProvider.SignInAsync(Google, "ada@example.com", "guess number " + i)).Error!.StatusCode);
        }

        // The right password is refused too, so guessing on cannot reveal a hit while the account
        // is held. The capitals show that the failures count for the account and not for the
        // spelling of its address.
        var held = await cloud.SendAsync(HttpMethod.Post, "idp/v1/google/signIn", """{"email":"ADA@example.com","password":"a long secret"}""");
        TestCloud.AssertProblem(HttpStatusCode.TooManyRequests, held);
        Assert.Equal(429, (await client.IdentityProvider.SignInAsync(Google, "ada@example.com", "a long secret")).Error!.StatusCode);
        // Another account from the same address is not held by this one's failures.
        Assert.True((await client.IdentityProvider.CreateAccountAsync(Google, "bob@example.com", "bob's secret", "Bob")).IsSucceeded);
        Assert.True((await client.IdentityProvider.SignInAsync(Google, "bob@example.com", "bob's secret")).IsSucceeded);

        // The failures all happened at one moment of the manual clock, so advancing exactly 15
        // minutes is enough to reach the end of their window.
        cloud.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.True((await client.IdentityProvider.SignInAsync(Google, "ada@example.com", "a long secret")).IsSucceeded);
    }

    [Fact]
    public async Task FailedAttemptsFromOneAddressAcrossAccountsAreLimitedWithRetryAfter()
    {
        var settings = new Dictionary<string, string?>(FastHashes) { ["Cloud:Identity:MaxFailuresPerAddress"] = "4" };
        await using var cloud = await TestCloud.StartAsync(settings);
        for (int i = 0; i < 4; i++)
        {
            // Each address is tried once and none has an account, so a limit per account cannot be
            // what stops the next request. It also shows that attempts on unknown accounts are
            // counted.
            TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await SignInAsync(cloud, $"user{i}@example.com", "some password"));
        }

        // Built by hand because the SendAsync helper gives back only the status and the JSON,
        // while this test needs a response header.
        using var request = new HttpRequestMessage(HttpMethod.Post, "idp/v1/facebook/signIn")
        {
            Content = new StringContent("""{"email":"user9@example.com","password":"some password"}""", Encoding.UTF8, "application/json"),
        };
        using var response = await cloud.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // The wait is given in whole seconds and may not exceed 900, the 15 minutes after which a
        // held account is released in the test above. Zero is excluded, since it would invite an
        // immediate retry.
        Assert.InRange(int.Parse(response.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture), 1, 900);
    }

    /// <summary>
    /// The rows cover fields that are missing, blank, too short or of the wrong JSON type,
    /// addresses without an @ or with nothing before it, half a surrogate pair, a null character
    /// inside a password, and bodies that are an array or no JSON. Sign-in has its own rows because
    /// it reads the body without a display name.
    /// </summary>
    [Theory]
    [InlineData("accounts", """{"email":"ada@example.com","password":"a long secret"}""")]
    [InlineData("accounts", """{"email":"ada@example.com","password":"a long secret","displayName":"  "}""")]
    [InlineData("accounts", """{"email":"ada@example.com","password":"short","displayName":"Ada"}""")]
    [InlineData("accounts", """{"email":"no-at-sign","password":"a long secret","displayName":"Ada"}""")]
    [InlineData("accounts", """{"email":"@example.com","password":"a long secret","displayName":"Ada"}""")]
    [InlineData("accounts", """{"email":"ada@example.com","password":"a long secret","displayName":"A\ud800"}""")]
    [InlineData("accounts", """{"email":"ada@example.com","password":"a long\u0000secret","displayName":"Ada"}""")]
    [InlineData("accounts", """{"email":5,"password":"a long secret","displayName":"Ada"}""")]
    [InlineData("signIn", """{"email":"ada@example.com"}""")]
    [InlineData("signIn", """{"email":"ada\udc00@example.com","password":"a long secret"}""")]
    [InlineData("signIn", """["ada@example.com","a long secret"]""")]
    [InlineData("signIn", "not json")]
    public async Task BadInputIsRefusedWithAReason(string action, string body)
    {
        await using var cloud = await TestCloud.StartAsync(FastHashes);
        TestCloud.AssertProblem(HttpStatusCode.BadRequest, await cloud.SendAsync(HttpMethod.Post, $"idp/v1/google/{action}", body));
    }

    [Fact]
    public async Task AnUnknownProviderIsAClientSideRefusal()
    {
        await using var cloud = await TestCloud.StartAsync(FastHashes);
        var answer = await cloud.NewClient().IdentityProvider.SignInAsync("twitter.com", "ada@example.com", "a long secret");
        // The server answers 404 for the same provider just below, so a 400 here shows that the
        // client refused the name itself and did not pass on the server's answer.
        Assert.Equal(400, answer.Error!.StatusCode);
        TestCloud.AssertProblem(HttpStatusCode.NotFound, await cloud.SendAsync(HttpMethod.Post, "idp/v1/twitter/signIn",
            """{"email":"ada@example.com","password":"a long secret"}"""));
    }

    [Fact]
    public async Task TheProviderCanBeTurnedOff()
    {
        // The other tests leave this setting alone and find the provider working, so TestCloud has
        // it on and the test has to turn it off explicitly.
        await using var cloud = await TestCloud.StartAsync(new Dictionary<string, string?> { ["Cloud:Identity:Enabled"] = "false" });
        var answer = await cloud.NewClient().IdentityProvider.CreateAccountAsync(Google, "ada@example.com", "a long secret", "Ada");
        // A provider that is off answers as if its address did not exist, the same status as for
        // an unknown provider.
        Assert.Equal(404, answer.Error!.StatusCode);
    }

    [Fact]
    public async Task TheStandaloneServerHasTheProviderOffUnlessItsSettingTurnsItOn()
    {
        string body = JsonSerializer.Serialize(new { email = "ada@example.com", password = "a long secret", displayName = "Ada" });
        // The block ends the first server before the second one starts. Each gets its own folder
        // and port, so nothing carries over between them.
        using (var off = await CloudServerProcess.StartAsync(TestCloud.NewFolder("standalone"), CloudServerProcess.FreePort()))
        {
            using var http = new HttpClient { BaseAddress = off.BaseUrl };
            using var refused = await http.PostAsync("idp/v1/google/accounts", new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }

        // The setting is passed as a command-line argument pair, the way an operator would turn
        // the provider on for a standalone server.
        using var on = await CloudServerProcess.StartAsync(TestCloud.NewFolder("standalone"), CloudServerProcess.FreePort(),
            "--Cloud:Identity:Enabled", "true");
        using var client = new CloudClient(on.BaseUrl, TestCloud.NewFolder("client"));
        var made = await client.IdentityProvider.CreateAccountAsync(Google, "ada@example.com", "a long secret", "Ada");
        Assert.True(made.IsSucceeded, made.ToString());
        // Exchanging the credential shows that the one switch is enough: the sign-in endpoint of
        // the same server accepts what its provider issued.
        Assert.True((await client.Auth.SignInWithCredentialAsync(CloudCredential.Google(made.Value!))).IsSucceeded);
    }

    /// <summary>
    /// 1.5e300 is a JSON number, unlike the other wrong values, but lies far beyond a 64-bit
    /// integer. It covers a conversion that passes a check of the type and fails on the range.
    /// </summary>
    [Theory]
    [InlineData("exp", "\"tomorrow\"")]
    [InlineData("exp", "1.5e300")]
    [InlineData("sub", "12")]
    [InlineData("email", "[\"ada@example.com\"]")]
    [InlineData("iss", "{}")]
    public async Task ClaimsOfTheWrongTypeAreRefusedNotFailed(string claim, string value)
    {
        await using var cloud = await TestCloud.StartAsync();
        string credential = ProviderCredentials.Forge(cloud, Google, claims => claims[claim] = System.Text.Json.Nodes.JsonNode.Parse(value));
        var answer = await cloud.SendAsync(HttpMethod.Post, "auth/v1/signInWithIdp",
            JsonSerializer.Serialize(new { providerId = Google, idToken = credential }));
        // A 401 means that the claim was judged and refused; an exception while reading it would
        // surface as a server error instead.
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, answer);
    }

    private static Task<(HttpStatusCode Status, JsonDocument Json)> SignInAsync(TestCloud cloud, string email, string password) =>
        cloud.SendAsync(HttpMethod.Post, "idp/v1/facebook/signIn", JsonSerializer.Serialize(new { email, password }));

    private static async Task<byte[]> ReadSharedAsync(string file)
    {
        // The server may still have the file open for writing, so the share mode has to allow
        // that. File.ReadAllBytes shares for reading only and can fail on such a file.
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        return copy.ToArray();
    }
}
