using System.Numerics;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// A collider of one or more closed outlines. Each outline is solid on its own (outlines do not cut
/// holes); concave outlines are split into convex pieces for the physics.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]];

    /// <summary>The first outline; setting it replaces every outline with this one.</summary>
    public Vector2[] Points
    {
        get => _paths.Length == 0 ? [] : (Vector2[])_paths[0].Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _paths = [(Vector2[])value.Clone()];
            ShapeChanged();
        }
    }

    public override int PathCount => _paths.Length;

    /// <summary>Sets how many outlines there are; new ones start empty, dropped ones are removed.</summary>
    public void SetPathCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int old = _paths.Length;
        Array.Resize(ref _paths, count);
        for (int i = old; i < count; i++)
            _paths[i] = [];
        ShapeChanged();
    }

    public override ReadOnlySpan<Vector2> GetPath(int index) => _paths[index];

    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        _paths[index] = points.ToArray();
        ShapeChanged();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        var copy = new Vector2[_paths.Length][];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = (Vector2[])_paths[i].Clone();
        _paths = copy;
    }
}
