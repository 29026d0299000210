using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Scenes;

/// <summary>Registers every scene of the game with the engine and loads the first one.</summary>
public static class GameSetup
{
    public static GameContext Configure(Engine engine, GameOptions options, string dataDir)
    {
        var context = new GameContext(engine, options, dataDir);
        engine.Scenes.Register(new StartScene(context));
        engine.Scenes.Register(new MenuPlaceholderScene(context));
        int first = options.StartScene ?? 0;
        if (!engine.Scenes.IsRegistered(first))
            throw new ArgumentException($"there is no scene {first} yet");
        engine.Scenes.LoadScene(first);
        return context;
    }
}
