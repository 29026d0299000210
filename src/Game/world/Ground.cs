using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World;

/// <summary>A ground piece that can be stretched to a length, with its collider and its parent's first child's drawing.</summary>
public sealed class Ground : Component
{
    public SpriteRenderer? sp;

    /// <summary>Stretches the drawing, the collider and the parent's first child to <paramref name="length"/> units.</summary>
    public void resize(float length)
    {
        if (sp is null)
            return;
        sp.Size = new Vector2(length, sp.Size.Y);
        if (GetComponent<BoxCollider2D>() is { } box)
            box.Size = sp.Size;
        Transform? parent = Transform.Parent;
        if (parent is null || parent.ChildCount == 0)
            return;
        if (parent.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } first)
            first.Size = new Vector2(length, first.Size.Y);
    }
}
