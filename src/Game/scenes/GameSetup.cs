using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, brings the stored settings in, and loads the first scene.</summary>
public static class GameSetup
{
    /// <param name="cloud">The process's cloud client (embedded or shared server); null plays offline.</param>
    public static GameContext Configure(Engine engine, GameOptions options, string dataDir, CloudClient? cloud = null)
    {
        Directory.CreateDirectory(dataDir);
        var context = new GameContext(engine, options, dataDir, new PreferenceStore(dataDir));
        ApplyStoredSettings(context);
        if (cloud is not null)
        {
            // After the preferences (the controller copies the signed-in player into the shared state),
            // before the first scene (which reaches the controller through its instance).
            FirebaseController controller = CloudSetup.Create(context, cloud);
            CloudSession.Begin(context, controller, cloud.Auth);
            AdvertSetup.Create(context, cloud.Ads);
        }
        engine.Scenes.Register(new StartScene(context));
        engine.Scenes.Register(new MainMenuScene(context));
        engine.Scenes.Register(new StoreScene(context));
        engine.Scenes.Register(new GameplayScene(context));
        int first = options.StartScene ?? 0;
        if (!engine.Scenes.IsRegistered(first))
            throw new ArgumentException($"there is no scene {first} yet");
        engine.Scenes.LoadScene(first);
        return context;
    }

    /// <summary>
    /// What the boot does before anything is shown: the sound switches, the language and the user name
    /// from the preferences, and a full power meter on a device that never stored one. A language
    /// given on the command line wins for this process without being stored.
    /// </summary>
    public static void ApplyStoredSettings(GameContext context)
    {
        IPreferenceStore prefs = context.Prefs;
        Globals.sounds = prefs.GetInt(Constants.SOUNDS_KEY, 1) != 0;
        Globals.music = prefs.GetInt(Constants.MUSIC_KEY, 1) != 0;
        Globals.isArabic = prefs.GetInt(Constants.IS_ARABIC_KEY, 0) == 1;
        Globals.username = prefs.GetString(Constants.USERNAME_KEY, "");
        if (prefs.GetInt(Constants.PWR_KEY, 420) == 420)
            prefs.SetInt(Constants.PWR_KEY, Constants.MAX_PWR);
        if (context.Options.Language is { } language)
            Globals.isArabic = language == "ar";
    }
}
