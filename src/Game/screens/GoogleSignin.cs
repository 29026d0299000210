using DisasterDash.Game.Cloud;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// Sign-in with Google: the provider's window asks for the Google account, and its id token signs the
/// player in to the game's cloud. A closed window changes nothing; a refused sign-in says so.
/// </summary>
public sealed class GoogleSignin : Component
{
    public const string ProviderName = "Google";

    // Scene values.
    public string webClientId = "";
    public Text? infoText;
    public ProviderWindow? window;
    public LoadingPopup? loading;
    public LoginController? messages;

    /// <summary>The authentication client, taken once the cloud is there.</summary>
    public ICloudAuth? auth;

    /// <summary>What the Google sign-in asks for.</summary>
    public GoogleSignInConfiguration configuration = new(true, true, "", false);

    protected override void Awake()
    {
        configuration = new GoogleSignInConfiguration(RequestEmail: true, RequestIdToken: true, WebClientId: webClientId, UseGameSignIn: false);
        // The device's services this needs are the cloud's: without the controller nothing else happens.
        auth = FirebaseController.Instance()?.auth;
    }

    /// <summary>Signs in with Google.</summary>
    public void SignInWithGoogle()
    {
        configuration = configuration with { UseGameSignIn = false, RequestIdToken = true };
        window?.Open(CloudCredential.GoogleProvider, ProviderName, OnGoogleAnswer);
    }

    private void OnGoogleAnswer(CloudResult<string> answer)
    {
        if (!answer.IsSucceeded || auth is null)
            return;
        loading?.Show();
        messages?.StartWaiting();
        ICloudAuth client = auth;
        client.SignInWithCredentialAsync(CloudCredential.Google(answer.Value!)).ContinueWith(task =>
        {
            CloudResult<CloudSignIn> result = task.Result;
            if (result.IsSucceeded && FirebaseController.Instance() is { } controller)
            {
                Engine.Dispatcher.Enqueue(controller.onLoginComplete());
                return;
            }
            Log.Error("the Google credential sign-in failed: " + result);
            Engine.Dispatcher.Enqueue(() => messages?.showPopup("Something went wrong"));
        }, TaskScheduler.Default);
    }
}
