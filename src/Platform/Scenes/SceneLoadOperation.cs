using DisasterDash.Platform.Timing;

namespace DisasterDash.Platform.Scenes;

/// <summary>
/// A scene load in progress. Progress reaches 0.9 when only activation remains; with
/// <see cref="AllowSceneActivation"/> false the load waits there. Yield it from a routine to wait for it.
/// </summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    internal Task? Preparation { get; set; }

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);

    internal override bool KeepWaiting(GameTime time, double state) => !IsDone;
}
