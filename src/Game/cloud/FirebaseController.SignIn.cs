using System.Collections;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// The sign-in: a guest's anonymous account, a provider credential, and the completion that creates or
// loads the account's records, marks the device as signed in and opens the main menu.
public sealed partial class FirebaseController
{
    /// <summary>Build index of the main menu, where every completed sign-in goes.</summary>
    public const int MainMenuScene = 1;

    /// <summary>
    /// Raised on the main thread when an anonymous or a credential sign-in failed or was cancelled, so
    /// the sign-in screen can take its busy indicator down and say so.
    /// </summary>
    public event Action<CloudResult>? SignInFailed;

    // The anonymous account made so that a guest's name could be looked up (the service answers signed-in
    // players only); the guest's sign-in then goes on with it rather than making a second one.
    private string? _nameCheckUid;

    /// <summary>
    /// Makes sure a player is signed in for the user-name query: with nobody signed in, an anonymous account
    /// is made for it, which <see cref="guest"/> then uses. <paramref name="ready"/> runs on the main thread.
    /// </summary>
    public void prepareGuest(Action<bool> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (auth is null)
        {
            OnMain(() => ready(false));
            return;
        }
        if (auth.CurrentUser is not null)
        {
            OnMain(() => ready(true));
            return;
        }
        WhenDone(auth.SignUpAnonymouslyAsync(), result =>
        {
            if (result.IsSucceeded)
                _nameCheckUid = result.Value!.User.UserId;
            else
                Log.Error("the anonymous sign-in for the name check failed: " + Describe(result));
            OnMain(() => ready(result.IsSucceeded));
        });
    }

    /// <summary>Signs in anonymously; on success the guest completion runs on the main thread with <paramref name="displayName"/>.</summary>
    public void guest(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        if (auth is null)
        {
            Log.Error("guest: the cloud controller has no authentication client");
            OnMain(() => SignInFailed?.Invoke(NotSignedIn()));
            return;
        }
        if (auth.CurrentUser is { } checkedWith && checkedWith.UserId == _nameCheckUid)
        {
            _nameCheckUid = null;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})",
                checkedWith.DisplayName, checkedWith.UserId));
            _dispatcher?.Enqueue(onLoginComplete(displayName));
            return;
        }
        WhenDone(auth.SignUpAnonymouslyAsync(), result =>
        {
            if (Refused(result, "anonymous sign-in"))
                return;
            CloudUser user = result.Value!.User;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})",
                user.DisplayName, user.UserId));
            _dispatcher?.Enqueue(onLoginComplete(displayName));
        });
    }

    /// <summary>
    /// Signs in with a Facebook access token; on success the provider completion runs on the main thread,
    /// then <paramref name="result"/> receives the completion on the client's thread.
    /// </summary>
    public void FB_login(string accessToken, Action<CloudResult<CloudSignIn>>? result)
    {
        try
        {
            ICloudAuth client = auth ?? throw new InvalidOperationException("the cloud controller has no authentication client");
            WhenDone(client.SignInWithCredentialAsync(CloudCredential.Facebook(accessToken)), answer =>
            {
                if (Refused(answer, "Facebook credential sign-in"))
                    return;
                CloudUser signedIn = answer.Value!.User;
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})",
                    signedIn.DisplayName, signedIn.UserId));
                if (client.CurrentUser is { } current)
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "username is {0}, and userID is {1}",
                        current.DisplayName, current.UserId));
                else
                    Log.Error("something went wrong");
                _dispatcher?.Enqueue(onLoginComplete());
                Invoke(result, answer);
            });
        }
        catch (Exception ex)
        {
            Log.Error("FB_login: " + ex.Message);
            OnMain(() => SignInFailed?.Invoke(CloudResult.Failure(new CloudError(null, ex.Message))));
        }
    }

    /// <summary>The guest's completion (a routine of one frame): <paramref name="username"/> is the name the guest chose.</summary>
    public IEnumerator onLoginComplete(string username)
    {
        CompleteSignIn(username);
        yield return null;
    }

    /// <summary>A provider's completion (a routine of one frame): the name is the account's display name.</summary>
    public IEnumerator onLoginComplete()
    {
        CompleteSignIn(auth?.CurrentUser?.DisplayName ?? "");
        yield return null;
    }

    // Client's thread: a cancelled or failed sign-in is logged and told to the screen.
    private bool Refused(CloudResult result, string what)
    {
        if (result.IsSucceeded)
            return false;
        Log.Error(result.IsCancelled ? "the " + what + " was cancelled" : "the " + what + " failed: " + result.Error);
        OnMain(() => SignInFailed?.Invoke(result));
        return true;
    }

    // Main thread.
    private void CompleteSignIn(string username)
    {
        CloudUser? user = auth?.CurrentUser;
        if (user is null)
        {
            Log.Error("onLoginComplete: no player is signed in");
            SignInFailed?.Invoke(NotSignedIn());
            return;
        }
        preferences?.SetString(Constants.USERNAME_KEY, username);
        Globals.username = user.DisplayName;
        Globals.userid = user.UserId;
        if (isNewUser())
        {
            preferences?.SetInt(Constants.NEW_USER_KEY, 1);
            initUserData(user.UserId, username);
        }
        else
        {
            retrieveData();
        }
        preferences?.SetInt(Constants.FISRTTIME_KEY, 1);
        Transition.Instance()?.loadScene(MainMenuScene);
    }
}
