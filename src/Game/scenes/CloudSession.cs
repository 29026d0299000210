using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Until the boot and sign-in screens exist, this is what puts a player in the cloud when the game
/// starts: the remembered player's profile is read, and on a device where nobody has signed in yet a
/// guest account is made with a default name, so runs save for real from the first one.
/// </summary>
public static class CloudSession
{
    /// <summary>The name a first-time guest gets until the sign-in screen lets them choose.</summary>
    public const string DefaultGuestName = "Runner";

    public static void Begin(GameContext context, FirebaseController controller, ICloudAuth auth)
    {
        if (auth.CurrentUser is { } user)
        {
            controller.initGlobalVariables();
            // A guest account has no display name of its own: its name is the one stored on the device.
            if (string.IsNullOrEmpty(user.DisplayName))
                Globals.username = context.Prefs.GetString(Constants.USERNAME_KEY, DefaultGuestName);
            Log.Info($"welcome back {Globals._username} ({user.UserId})");
            // A failed read is logged by the controller, which then refuses every write of this profile.
            controller.getUserInfo(_ => { });
            return;
        }
        auth.SignUpAnonymouslyAsync().ContinueWith(task =>
        {
            CloudResult<CloudSignIn> result = task.Result;
            if (!result.IsSucceeded || result.Value is null)
            {
                Log.Error($"could not create a guest account ({result.Error?.Message}); playing without saving to the cloud");
                return;
            }
            string uid = result.Value.User.UserId;
            context.Engine.Dispatcher.Enqueue(() =>
            {
                string name = context.Prefs.GetString(Constants.USERNAME_KEY, DefaultGuestName);
                if (name.Length == 0)
                    name = DefaultGuestName;
                Globals.userid = uid;
                Globals.username = name;
                controller.initUserData(uid, name);
                context.Prefs.SetInt(Constants.FISRTTIME_KEY, 1);
                // A new profile owns no character yet: the menu asks which starter to run with.
                context.Prefs.SetInt(Constants.NEW_USER_KEY, 1);
                Log.Info($"guest account {uid} created as {name}");
            });
        }, TaskScheduler.Default);
    }
}
