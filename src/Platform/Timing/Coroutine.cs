using System.Collections;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Timing;

/// <summary>A running multi-frame routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal double WaitState;
    internal long LastFrame = -1;

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that runs it (stopped with it); null for engine-owned routines.</summary>
    public Component? Owner { get; }

    public bool IsDone { get; internal set; }

    internal override bool KeepWaiting(GameTime time, double state) => !IsDone;
}
