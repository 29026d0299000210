using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Scenes;

/// <summary>Build index 0 until the boot screen exists: the title and a few words in both languages.</summary>
public sealed class StartScene(GameContext context) : ISceneBuilder
{
    public int BuildIndex => 0;
    public string Name => "start";

    public void Build(Engine engine)
    {
        _ = context;
        _ = new GameObject(engine, "start");
    }
}
