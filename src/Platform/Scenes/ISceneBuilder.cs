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

    /// <summary>
    /// True when a load of this scene again may keep the objects of the last build and make them anew
    /// in place, because what they were built from (map, character, language) is as it was.
    /// </summary>
    bool CanRemake => false;

    /// <summary>Called instead of <see cref="Build"/> when the objects were kept: what a build does besides making them.</summary>
    void Remade(Engine engine)
    {
    }
}
