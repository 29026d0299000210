using System.Numerics;

namespace DisasterDash.Platform.Physics;

/// <summary>A rectangle collider of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2[] _corners = new Vector2[4];

    public BoxCollider2D() => SetCorners(Vector2.One);

    /// <summary>Width and height in the collider's own units; changing it rebuilds the shape.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            value = Vector2.Abs(value);
            if (_size == value)
                return;
            _size = value;
            SetCorners(value);
            ShapeChanged();
        }
    }

    public override int PathCount => 1;

    public override ReadOnlySpan<Vector2> GetPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        return _corners;
    }

    // In place: a piece resized as it is laid again allocates nothing.
    private void SetCorners(Vector2 size)
    {
        Vector2 h = size * 0.5f;
        _corners[0] = new(-h.X, -h.Y);
        _corners[1] = new(h.X, -h.Y);
        _corners[2] = new(h.X, h.Y);
        _corners[3] = new(-h.X, h.Y);
    }
}
