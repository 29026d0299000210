using DisasterDash.Game.Cloud;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Screens;

/// <summary>
/// Sign-in with Facebook: the provider's window asks for the Facebook account, and its access token signs
/// the player in to the game's cloud. A closed window takes the busy indicator down and changes nothing.
/// </summary>
public sealed class FBLogin : Component
{
    public const string ProviderName = "Facebook";

    // Scene values.
    public LoadingPopup? loading;
    public ProviderWindow? window;

    private bool _initialized;

    protected override void OnEnable()
    {
        if (!_initialized)
            Initialize();
    }

    /// <summary>Signs in with Facebook.</summary>
    public void login()
    {
        loading?.Show();
        if (_initialized)
        {
            Log.Info("Facebook already intitialized...");
            Connect();
        }
        else
        {
            Log.Info("Initializing Facebook...");
            Initialize();
            Connect();
        }
    }

    // The provider's client is its window on this screen.
    private void Initialize() => _initialized = window is not null;

    private void Connect()
    {
        if (!_initialized || window is null)
        {
            loading?.Hide();
            return;
        }
        Log.Info("Logging Into Facebook...");
        window.Open(CloudCredential.FacebookProvider, ProviderName, OnFacebookAnswer);
    }

    private void OnFacebookAnswer(CloudResult<string> answer)
    {
        if (!answer.IsSucceeded)
        {
            loading?.Hide();
            Log.Info("the Facebook login was not granted: " + answer);
            return;
        }
        FirebaseController? controller = FirebaseController.Instance();
        if (controller is null)
        {
            loading?.Hide();
            return;
        }
        controller.FB_login(answer.Value!, _ => Engine.Dispatcher.Enqueue(() => loading?.Hide()));
    }
}
