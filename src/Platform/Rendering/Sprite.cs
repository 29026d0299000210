using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot and a pixels-per-unit scale, so it knows its size in world
/// units without a GPU (game rules read sprite bounds). An optional outline (in local world units,
/// relative to the pivot, counter-clockwise) serves colliders and shattering.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectI source, Vector2 pivot, float pixelsPerUnit, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public Sprite(Texture texture, float pixelsPerUnit, string? name = null)
        : this(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name)
    {
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside <see cref="Texture"/>.</summary>
    public RectI Source { get; }

    /// <summary>Normalised pivot: (0,0) bottom-left, (0.5,0.5) centre, (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>Local bounds in world units (relative to the pivot, unscaled).</summary>
    public RectF LocalBounds
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Nine-slice insets for sliced drawing (corners keep their size, edges and centre stretch).</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Outline polygon in local units; null means the bounds rectangle.</summary>
    public Vector2[]? Outline { get; init; }

    /// <summary>The outline, or the four corners of the bounds when none was given.</summary>
    public Vector2[] GetOutlineOrBounds()
    {
        if (Outline is not null)
            return Outline;
        RectF b = LocalBounds;
        return [new(b.X, b.Y), new(b.X + b.Width, b.Y), new(b.X + b.Width, b.Y + b.Height), new(b.X, b.Y + b.Height)];
    }

    public override string ToString() => Name;
}
