using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Scenes;

/// <summary>
/// Builds one scene, addressed by build index. <see cref="PrepareAsync"/> runs in the background while
/// the load is held (drawing art, say); <see cref="Build"/> creates the objects on the main thread when
/// the load is activated.
/// </summary>
public interface ISceneBuilder
{
    int BuildIndex { get; }
    string Name { get; }

    Task PrepareAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    void Build(Engine engine);
}
