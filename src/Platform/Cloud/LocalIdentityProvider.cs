using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The stand-in for the Google and Facebook sign-in dialogs: signs in to the service's local identity provider
/// with a provider account's e-mail and password (or creates one) and returns the credential the provider issues,
/// to pass on to <see cref="ICloudAuth.SignInWithCredentialAsync"/>.
/// </summary>
/// <remarks>
/// Failures carry the provider's status: 401 a wrong e-mail or password, 429 too many attempts, 404 the provider
/// is off on this server, 409 an account with that e-mail exists already, 400 input the provider refuses.
/// </remarks>
public sealed class LocalIdentityProvider
{
    private readonly CloudConnection _connection;

    internal LocalIdentityProvider(CloudConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Signs in to a provider account; the value is a Google id token or a Facebook access token.</summary>
    /// <param name="providerId">"google.com" or "facebook.com" (<see cref="CloudCredential.GoogleProvider"/>, <see cref="CloudCredential.FacebookProvider"/>).</param>
    public Task<CloudResult<string>> SignInAsync(string providerId, string email, string password, CancellationToken ct = default) =>
        RequestAsync(providerId, "signIn", new Dictionary<string, string> { ["email"] = email, ["password"] = password }, ct);

    /// <summary>Creates a provider account and signs in to it; the value is the credential, as for <see cref="SignInAsync"/>.</summary>
    public Task<CloudResult<string>> CreateAccountAsync(string providerId, string email, string password, string displayName,
        CancellationToken ct = default) =>
        RequestAsync(providerId, "accounts",
            new Dictionary<string, string> { ["email"] = email, ["password"] = password, ["displayName"] = displayName }, ct);

    private Task<CloudResult<string>> RequestAsync(string providerId, string action, Dictionary<string, string> body, CancellationToken ct)
    {
        (string Name, string Answer)? provider = providerId switch
        {
            CloudCredential.GoogleProvider => ("google", "idToken"),
            CloudCredential.FacebookProvider => ("facebook", "accessToken"),
            _ => null,
        };
        if (provider is not var (name, answerField))
        {
            return Task.FromResult(CloudResult<string>.Failure(new CloudError(400,
                $"Unknown provider \"{providerId}\"; use \"{CloudCredential.GoogleProvider}\" or \"{CloudCredential.FacebookProvider}\".")));
        }

        return CloudCall.Run(async () =>
        {
            var answer = await _connection.SendAsync(HttpMethod.Post, $"idp/v1/{name}/{action}", JsonSerializer.Serialize(body), token: null, ct)
                .ConfigureAwait(false);
            if (!answer.IsSucceeded)
            {
                return answer;
            }

            using var document = JsonDocument.Parse(answer.Value!);
            return CloudResult<string>.Success(document.RootElement.GetProperty(answerField).GetString()!);
        }, ct);
    }
}
