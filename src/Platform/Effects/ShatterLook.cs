using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>What a set of fragments must match to stand in for a piece: its picture and its outline.</summary>
internal readonly record struct ShatterLook(Sprite? Sprite, Vector2 Size, bool FlipX, bool FlipY, Color Color, Vector2 Min, Vector2 Max)
{
    /// <summary>The look of <paramref name="piece"/>; its outline is its drawn sprite rectangle when <paramref name="fromSprite"/>, or without a collider.</summary>
    public static ShatterLook Of(GameObject piece, bool fromSprite)
    {
        SpriteRenderer? drawn = piece.GetComponent<SpriteRenderer>();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        if (!fromSprite && piece.GetComponent<Collider2D>() is { } collider)
        {
            for (int i = 0; i < collider.PathCount; i++)
            {
                foreach (Vector2 p in collider.GetPath(i))
                {
                    min = Vector2.Min(min, p + collider.Offset);
                    max = Vector2.Max(max, p + collider.Offset);
                }
            }
        }
        else if (drawn is { Sprite: not null })
        {
            (min, max) = (drawn.LocalBounds.Min, drawn.LocalBounds.Max);
        }
        return drawn is { Sprite: not null }
            ? new ShatterLook(drawn.Sprite, drawn.Size, drawn.FlipX, drawn.FlipY, drawn.Color, min, max)
            : new ShatterLook(null, default, false, false, default, min, max);
    }
}
