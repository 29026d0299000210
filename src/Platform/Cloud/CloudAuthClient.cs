/*
 * Signs users in and out over HTTP and keeps the shared connection's session in step. Both ways of
 * signing in end in SignInAsync, which posts the request, reads the tokens, looks the account up
 * and only then starts the session. Reloading repeats the lookup under the current session and
 * replaces the stored user. Signing out drops the local session before it tells the server.
 */
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>The authentication client over HTTP; see <see cref="ICloudAuth"/>.</summary>
internal sealed class CloudAuthClient(CloudConnection connection) : ICloudAuth
{
    public CloudUser? CurrentUser => connection.CurrentUser;

    public Task<CloudResult<CloudSignIn>> SignUpAnonymouslyAsync(CancellationToken ct = default) =>
        CloudCall.Run(() => SignInAsync("auth/v1/signUp", "{}", ct), ct);

    public Task<CloudResult<CloudSignIn>> SignInWithCredentialAsync(CloudCredential credential, CancellationToken ct = default)
    {
        // The method is not async, so a null credential throws at the call itself rather than
        // through the returned task.
        ArgumentNullException.ThrowIfNull(credential);
        // The token's field name depends on the provider: Facebook's goes under accessToken, any
        // other under idToken.
        string field = credential.ProviderId == CloudCredential.FacebookProvider ? "accessToken" : "idToken";
        string body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["providerId"] = credential.ProviderId,
            [field] = credential.Token,
        });
        return CloudCall.Run(() => SignInAsync("auth/v1/signInWithIdp", body, ct), ct);
    }

    public Task<CloudResult<CloudUser>> ReloadUserAsync(CancellationToken ct = default) =>
        CloudCall.Run(async () =>
        {
            var answer = await connection.SendAuthorizedAsync(HttpMethod.Get, "auth/v1/lookup", null, wantsBody: true, ct).ConfigureAwait(false);
            if (!answer.IsSucceeded)
            {
                return Pass<CloudUser>(answer);
            }

            var user = ReadUser(answer.Value!);
            connection.UpdateUser(user);
            return CloudResult<CloudUser>.Success(user);
        }, ct);

    public Task<CloudResult<string>> GetIdTokenAsync(bool forceRefresh = false, CancellationToken ct = default) =>
        CloudCall.Run(() => connection.GetIdTokenAsync(forceRefresh, ct), ct);

    /// <summary>
    /// The task is dropped, so the caller learns nothing of the outcome; SignOutAsync returns it.
    /// </summary>
    public void SignOut() => _ = SignOutAsync();

    public Task<CloudResult> SignOutAsync(CancellationToken ct = default)
    {
        // The session is forgotten before any request, so the user is signed out here even if the
        // server call fails. A null token means there is nothing to end there, and the call
        // succeeds without a request.
        string? refreshToken = connection.ForgetSession();
        return refreshToken == null
            ? Task.FromResult(CloudResult.Success())
            : CloudCall.Run(() => connection.EndSessionAsync(refreshToken, ct), ct);
    }

    // The sign-in gives tokens; the account's times come from a lookup with the new token.
    private async Task<CloudResult<CloudSignIn>> SignInAsync(string url, string body, CancellationToken ct)
    {
        var answer = await connection.SendAsync(HttpMethod.Post, url, body, token: null, ct).ConfigureAwait(false);
        if (!answer.IsSucceeded)
        {
            return Pass<CloudSignIn>(answer);
        }

        // Declared outside the using block so the values outlive the parsed document, which is
        // disposed before the next request.
        string idToken;
        string refreshToken;
        int lifetime;
        bool isNew;
        using (var document = JsonDocument.Parse(answer.Value!))
        {
            var root = document.RootElement;
            idToken = root.GetProperty("idToken").GetString()!;
            refreshToken = root.GetProperty("refreshToken").GetString()!;
            lifetime = CloudHttp.ReadSeconds(root.GetProperty("expiresIn"));
            // A missing flag counts as a new user; when present, only a JSON true does, so false
            // or null gives false.
            isNew = !root.TryGetProperty("isNewUser", out var flag) || flag.ValueKind == JsonValueKind.True;
        }

        // The new token is passed by hand because the connection has no session for it yet.
        var lookup = await connection.SendAsync(HttpMethod.Get, "auth/v1/lookup", null, idToken, ct).ConfigureAwait(false);
        // A failed lookup fails the whole sign-in: the new tokens are discarded and the
        // connection's session is not touched.
        if (!lookup.IsSucceeded)
        {
            return Pass<CloudSignIn>(lookup);
        }

        var user = ReadUser(lookup.Value!);
        connection.StartSession(user, idToken, refreshToken, lifetime);
        return CloudResult<CloudSignIn>.Success(new CloudSignIn(user, isNew));
    }

    private static CloudUser ReadUser(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        // The id and both times must be present, or GetProperty throws; a missing or null display
        // name or provider becomes an empty string.
        return new CloudUser(
            root.GetProperty("localId").GetString()!,
            root.TryGetProperty("displayName", out var name) ? name.GetString() ?? "" : "",
            ReadMillis(root.GetProperty("createdAt")),
            ReadMillis(root.GetProperty("lastLoginAt")),
            root.TryGetProperty("providerId", out var provider) ? provider.GetString() ?? "" : "");
    }

    /// <summary>
    /// Accepts the number bare or quoted, so 1500 and "1500" both give 1500; the invariant culture
    /// keeps parsing independent of the machine's settings.
    /// </summary>
    private static long ReadMillis(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? long.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : value.GetInt64();

    /// <summary>
    /// Carries a failed answer over to another result type and keeps cancellation distinct from
    /// failure. Call it only with an answer that did not succeed, since it reads the error.
    /// </summary>
    private static CloudResult<T> Pass<T>(CloudResult other) =>
        other.IsCancelled ? CloudResult<T>.Cancellation() : CloudResult<T>.Failure(other.Error!);
}
