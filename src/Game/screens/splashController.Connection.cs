using System.Collections;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Screens;

// The way on from the splash: the connectivity check, the profile read, and trying again while the
// cloud cannot be reached or the read does not come back.
public sealed partial class splashController
{
    private bool _connected;
    private bool _readSucceeded;
    private bool _leaving;
    private bool _retryNow;

    /// <summary>True while the boot shows that it cannot go on.</summary>
    public bool IsShowingProblem => problemPanel is { ActiveSelf: true };

    /// <summary>Tries again at once (the retry button).</summary>
    public void retry() => _retryNow = true;

    private IEnumerator Connectivity()
    {
        yield return new WaitForSeconds(delay);
        Invoke(nameof(finish), FinishDelay);
        if (setUp is not null)
            yield return new WaitUntil(() => setUp.IsCompleted);
        while (!_leaving)
        {
            Task<bool> check = health?.IsReachableAsync(TimeSpan.FromSeconds(connectionTimeout)) ?? Task.FromResult(false);
            yield return new WaitUntil(() => check.IsCompleted);
            if (check.Status == TaskStatus.RanToCompletion && check.Result)
            {
                if (!_connected)
                {
                    _connected = true;
                    fillamount = Math.Max(fillamount, 0.6f);
                    CancelInvoke(nameof(callTimeout));
                }
                OnLoadComplete();
                // A profile read answers by itself; the boot says something is wrong only when it takes too long.
                float waited = 0f;
                while (!_leaving && !_readSucceeded && waited < readTimeout)
                {
                    yield return null;
                    waited += Engine.Time.DeltaTime;
                }
                if (_leaving || _readSucceeded)
                    yield break;
                Log.Warning("the profile has not come back; the boot tries again");
            }
            else
            {
                Log.Warning("the game's server cannot be reached; the boot tries again in " + retrySeconds + " s");
            }
            ShowProblem(true);
            _retryNow = false;
            float idle = 0f;
            while (!_leaving && !_retryNow && idle < retrySeconds)
            {
                yield return null;
                idle += Engine.Time.DeltaTime;
            }
        }
    }

    /// <summary>The load step: sign-in on a device where nobody has signed in, else the profile read.</summary>
    public void OnLoadComplete()
    {
        if (_leaving)
            return;
        FirebaseController? controller = Controller;
        bool signedInBefore = preferences?.GetInt(Constants.FISRTTIME_KEY, 0) == 1;
        if (signedInBefore && controller?.auth?.CurrentUser is null)
        {
            // The remembered sign-in is gone (damaged or removed): the player signs in again.
            Log.Warning("a sign-in was completed on this device, but no signed-in player is remembered: signing in again");
            signedInBefore = false;
        }
        if (!signedInBefore && guestForShortcut && controller?.auth is not null)
        {
            SignInForShortcut(controller);
            return;
        }
        if (!signedInBefore || controller is null)
        {
            fillamount = 1f;
            controller?.FadeAudio();
            Leave(signInScene);
            return;
        }
        try
        {
            controller.getUserInfo(result =>
            {
                if (!result.IsSucceeded)
                    return;
                // Whichever thread answers, the boot goes on from the main thread.
                Engine.Dispatcher.Enqueue(OnProfileRead);
            });
        }
        catch (Exception ex)
        {
            Log.Error("the profile read could not start: " + ex.Message);
        }
    }

    // A developer's start straight into a scene on a fresh device: a guest with a made-up name.
    private void SignInForShortcut(FirebaseController controller)
    {
        string name = "Tester" + Engine.Random.Range(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Warning("started with --scene " + menuScene + " on a device where nobody has signed in: a guest \"" + name + "\" is made for it");
        controller.auth!.SignUpAnonymouslyAsync().ContinueWith(task => Engine.Dispatcher.Enqueue(() =>
        {
            CloudResult<CloudSignIn> result = task.Result;
            if (!result.IsSucceeded || IsDestroyed)
            {
                Log.Error("the guest for --scene could not be made: " + result);
                return;
            }
            Globals.userid = result.Value!.User.UserId;
            Globals.username = name;
            controller.initUserData(result.Value.User.UserId, name);
            OnProfileRead();
        }), TaskScheduler.Default);
    }

    private void OnProfileRead()
    {
        if (_readSucceeded || IsDestroyed)
            return;
        if (Controller is { IsProfileRead: false })
        {
            // The profile came but the store record did not: not enough to play on; the retry reads both again.
            Log.Warning("the profile was read without its store record; the boot tries again");
            return;
        }
        _readSucceeded = true;
        fillamount = 1f;
        ShowProblem(false);
        Controller?.FadeAudio();
        Leave(menuScene);
    }

    private void Leave(int buildIndex)
    {
        if (_leaving)
            return;
        _leaving = true;
        StartCoroutine(loadScene(buildIndex));
    }

    /// <summary>Waits until the splash has finished (and, for the menu, the profile is read), then changes scene.</summary>
    private IEnumerator loadScene(int buildIndex)
    {
        yield return new WaitUntil(() => finished);
        if (buildIndex != signInScene)
            yield return new WaitUntil(() => Controller is not { } c || c.IsProfileRead);
        StopShines();
        if (Transition.Instance() is { } transition)
            transition.loadScene(buildIndex);
        else
            Engine.Scenes.LoadSceneAsync(buildIndex);
    }

    private void ShowProblem(bool shown)
    {
        if (problemPanel is null || problemPanel.ActiveSelf == shown)
            return;
        problemPanel.SetActive(shown);
        // The keyboard and the gamepad land on the one thing to press.
        if (shown && retryButton is not null)
            Engine.Ui.Navigation.Focus(retryButton);
    }
}
