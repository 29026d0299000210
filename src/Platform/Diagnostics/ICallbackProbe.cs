using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Diagnostics;

/// <summary>
/// Told of each component callback and timed call the engine makes, around it, when set on
/// <see cref="Engine.CallbackProbe"/>: the bench uses one to find which callbacks allocate. Calls nest
/// (a callback that makes an object runs that object's Awake inside it).
/// </summary>
public interface ICallbackProbe
{
    void Enter();

    void Exit(Component? owner, string what);
}
