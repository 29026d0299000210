using System.Net;
using DisasterDash.Cloud.Tests.Providers;

namespace DisasterDash.Cloud.Tests;

/// <summary>Two server instances on one PostgreSQL database and one secrets file: tokens, data and sign-outs cross over.</summary>
public sealed class SharedDatabaseTests : CloudTests, IOnPostgres
{
    protected override TestStorage Storage => TestStorage.Postgres;

    [CloudFact]
    public async Task TwoInstancesShareTokensDataAndSignOuts()
    {
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Postgres"] = PostgresCluster.Instance.NewSchema(),
            ["Cloud:SecretsFile"] = Path.Combine(TestCloud.NewFolder("shared"), "secrets.json"),
            ["Cloud:Auth:RevocationPollMilliseconds"] = "50",
        };

        // Both start at once on a secrets file that does not exist yet: one makes it, both sign with it.
        var clock = new ManualClock();
        var starting = new[] { TestCloud.StartAsync(settings, TestStorage.Postgres, clock), TestCloud.StartAsync(settings, TestStorage.Postgres, clock) };
        await using var one = await starting[0];
        await using var two = await starting[1];

        var (uid, token, refresh) = await one.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await two.SendAsync(HttpMethod.Put, $"db/users/{uid}.json", "\"Ada\"", token)).Status);
        var read = await one.SendAsync(HttpMethod.Get, $"db/users/{uid}.json", token: token);
        Assert.Equal("Ada", read.Json.RootElement.GetString());
        Assert.Equal(HttpStatusCode.OK, (await two.SendAsync(HttpMethod.Get, "auth/v1/lookup", token: token)).Status);

        // A write-once value taken through one instance is refused through the other.
        TestCloud.AssertProblem(HttpStatusCode.Forbidden, await one.SendAsync(HttpMethod.Put, $"db/users/{uid}.json", "\"Eve\"", token));

        // A refresh through one instance uses the token up for the other too.
        var rotated = await SessionTests.RefreshAsync(two, refresh);
        Assert.Equal(HttpStatusCode.OK, rotated.Status);
        TestCloud.AssertProblem(HttpStatusCode.Unauthorized, await SessionTests.RefreshAsync(one, refresh));

        // A sign-out through one instance ends the session's id tokens on the other.
        string next = rotated.Json.RootElement.GetProperty("refreshToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, (await one.SendAsync(HttpMethod.Post, "auth/v1/signOut", $$"""{"refreshToken":"{{next}}"}""")).Status);
        await SessionTests.WaitUntilRefusedAsync(two, uid, token);
    }
}
