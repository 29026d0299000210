using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art;

/// <summary>A named sprite or animation (one frame or more), as listed by the art sets for sheets and checks.</summary>
public sealed record SpriteGroup(string Name, IReadOnlyList<Sprite> Frames)
{
    /// <summary>A group of one sprite.</summary>
    public SpriteGroup(string name, Sprite sprite) : this(name, [sprite])
    {
    }
}
