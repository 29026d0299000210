using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The stand-in for the Google and Facebook sign-in dialogs: asks the service's local identity provider for a
/// signed credential for the account the player chose (e-mail and display name).
/// </summary>
public sealed class LocalIdentityProvider
{
    private readonly CloudConnection _connection;

    internal LocalIdentityProvider(CloudConnection connection)
    {
        _connection = connection;
    }

    /// <summary>A Google-style id token; <paramref name="clientId"/> null means the service's configured client.</summary>
    public Task<CloudResult<string>> GetGoogleIdTokenAsync(string email, string displayName, string? clientId = null,
        CancellationToken ct = default) =>
        RequestAsync("idp/v1/google/token", "clientId", "idToken", email, displayName, clientId, ct);

    /// <summary>A Facebook-style access token; <paramref name="appId"/> null means the service's configured application.</summary>
    public Task<CloudResult<string>> GetFacebookAccessTokenAsync(string email, string displayName, string? appId = null,
        CancellationToken ct = default) =>
        RequestAsync("idp/v1/facebook/token", "appId", "accessToken", email, displayName, appId, ct);

    private Task<CloudResult<string>> RequestAsync(string url, string audienceField, string answerField, string email, string displayName,
        string? audience, CancellationToken ct) =>
        CloudCall.Run(async () =>
        {
            var body = new Dictionary<string, string> { ["email"] = email, ["displayName"] = displayName };
            if (audience != null)
            {
                body[audienceField] = audience;
            }

            var answer = await _connection.SendAsync(HttpMethod.Post, url, JsonSerializer.Serialize(body), token: null, ct)
                .ConfigureAwait(false);
            if (!answer.IsSucceeded)
            {
                return answer;
            }

            using var document = JsonDocument.Parse(answer.Value!);
            return CloudResult<string>.Success(document.RootElement.GetProperty(answerField).GetString()!);
        }, ct);
}
