namespace DisasterDash.Game.Art;

/// <summary>A drawn set of sprites that can list all of them (for the contact sheet and the checks).</summary>
public interface IArtSet
{
    /// <summary>Every sprite of the set, grouped by animation, in a stable order.</summary>
    IReadOnlyList<SpriteGroup> Groups { get; }
}
