using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DisasterDash.Cloud.Auth;
using DisasterDash.Platform.Cloud;

namespace DisasterDash.Cloud.Tests;

/// <summary>Credentials and id tokens signed with a test service's own keys, for cases the service never issues.</summary>
public static class ProviderCredentials
{
    /// <summary>A credential shaped as the provider makes them for ada@example.com, changed by <paramref name="change"/>.</summary>
    public static string Forge(TestCloud cloud, string providerId, Action<JsonObject> change)
    {
        bool google = providerId == CloudCredential.GoogleProvider;
        byte[] key = Key(cloud, google ? "googleKey" : "facebookKey");
        long now = cloud.Clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = new JsonObject
        {
            ["iss"] = google ? "local-idp/google" : "local-idp/facebook",
            [google ? "aud" : "app_id"] = google ? "disaster-dash-desktop.apps.local" : "disaster-dash-desktop",
            ["sub"] = "forged-subject",
            ["email"] = "ada@example.com",
            ["name"] = "Ada",
            ["iat"] = now,
            ["exp"] = now + 3600,
        };
        change(claims);
        return SignedToken.Create(key, claims);
    }

    /// <summary>An id token of the service for <paramref name="uid"/>, changed by <paramref name="change"/>.</summary>
    public static string ForgeIdToken(TestCloud cloud, string uid, Action<JsonObject> change)
    {
        long now = cloud.Clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = new JsonObject { ["iss"] = "disaster-dash-cloud", ["sub"] = uid, ["iat"] = now, ["exp"] = now + 3600 };
        change(claims);
        return SignedToken.Create(Key(cloud, "tokenSecret"), claims);
    }

    private static byte[] Key(TestCloud cloud, string name)
    {
        using var secrets = JsonDocument.Parse(File.ReadAllText(Path.Combine(cloud.DataDir, "secrets.json")));
        return Encoding.UTF8.GetBytes(secrets.RootElement.GetProperty(name).GetString()!);
    }
}
