using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, brings the stored settings in, and loads the first scene.</summary>
public static class GameSetup
{
    /// <param name="cloud">The process's cloud client (embedded or shared server); null plays offline.</param>
    /// <exception cref="UnknownSceneException">The start scene asked for has no scene.</exception>
    public static GameContext Configure(Engine engine, GameOptions options, string dataDir, CloudClient? cloud = null)
    {
        Directory.CreateDirectory(dataDir);
        var context = new GameContext(engine, options, dataDir, new PreferenceStore(dataDir)) { Cloud = cloud };
        ApplyStoredSettings(context);
        engine.Scenes.Register(new BootScene(context));
        engine.Scenes.Register(new MainMenuScene(context));
        engine.Scenes.Register(new SignInScene(context));
        engine.Scenes.Register(new StoreScene(context));
        engine.Scenes.Register(new GameplayScene(context));
        engine.Scenes.Register(new MapSelectionScene(context));
        engine.Scenes.Register(new LeaderboardScene(context));
        engine.Scenes.Register(new OptionsScene(context));
        int target = options.StartScene ?? BootScene.Index;
        if (!engine.Scenes.IsRegistered(target))
            throw new UnknownSceneException(target, engine.Scenes.RegisteredIndices);
        int first = FirstScene(context, target);
        if (cloud is not null && first == SignInScene.Index)
        {
            // The boot makes these itself, after its first frame; the sign-in screen finds them made.
            AdvertSetup.Create(context, cloud.Ads);
            CloudSetup.Create(context, cloud);
        }
        engine.Scenes.LoadScene(first);
        return context;
    }

    /// <summary>
    /// The stored settings, before any scene: a scene opened without the boot finds them in place (the
    /// boot reads them again itself), and the window takes the mode the player chose in the options.
    /// </summary>
    public static void ApplyStoredSettings(GameContext context)
    {
        splashController.ReadPreferences(context.Prefs, context.Options.Language);
        if (context.Prefs.GetInt(Constants.FULL_SCREEN_KEY, 0) == 1)
            context.Engine.Host.IsFullScreen = true;
    }

    // With the cloud every start goes through the boot, which signs the player in and reads the profile
    // before it opens the scene asked for; the sign-in screen needs only the controller.
    private static int FirstScene(GameContext context, int target) =>
        context.Cloud is null || target == SignInScene.Index ? target : BootScene.Index;
}
