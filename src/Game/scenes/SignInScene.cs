using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Scenes;

/// <summary>Build index 2, the sign-in.</summary>
public sealed class SignInScene(GameContext context) : ISceneBuilder
{
    public const int Index = 2;

    public int BuildIndex => Index;
    public string Name => "sign-in";

    public Task PrepareAsync(CancellationToken cancellationToken) => Task.Run(() => _ = context.Art.Ui, cancellationToken);

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }
}
