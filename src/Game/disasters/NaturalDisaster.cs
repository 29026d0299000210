using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Disasters;

/// <summary>A kind of disaster the schedule can set off.</summary>
public abstract class NaturalDisaster : Component
{
    /// <summary>Starts the disaster; it runs its course on its own.</summary>
    public abstract void Hit();
}
