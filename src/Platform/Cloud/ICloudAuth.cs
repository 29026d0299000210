namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The authentication service. Every call returns at once; its task never faults and completes on a
/// thread-pool thread as succeeded, failed or cancelled. The signed-in user is remembered across starts.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The signed-in user, or null; known at start when one was remembered.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>A new anonymous (guest) account, which becomes the current user.</summary>
    Task<CloudResult<CloudSignIn>> SignUpAnonymouslyAsync(CancellationToken ct = default);

    /// <summary>Signs in with a provider credential; the service finds or makes the account.</summary>
    Task<CloudResult<CloudSignIn>> SignInWithCredentialAsync(CloudCredential credential, CancellationToken ct = default);

    /// <summary>Reads the current user's account again (name, creation and last sign-in times).</summary>
    Task<CloudResult<CloudUser>> ReloadUserAsync(CancellationToken ct = default);

    /// <summary>A valid id token, refreshed first when it expired (or when <paramref name="forceRefresh"/>).</summary>
    Task<CloudResult<string>> GetIdTokenAsync(bool forceRefresh = false, CancellationToken ct = default);

    /// <summary>Forgets the current user here and in the remembered file at once, and ends its session on the service.</summary>
    void SignOut();

    /// <summary>As <see cref="SignOut"/>; the task ends when the service has ended the session (or could not be reached).</summary>
    Task<CloudResult> SignOutAsync(CancellationToken ct = default);
}
