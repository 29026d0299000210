/*
 * Turns a list of points into a ribbon of triangles. BuildGeometry puts two vertices at each
 * point, one to either side along the normal from JoinNormal, and links neighbouring pairs with
 * two triangles. The transform is applied to local points only, never to the widths, so these are
 * world units in both modes. The arrays can be longer than the line needs, so the code goes by
 * _count and not by their lengths.
 */
using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A polyline of <see cref="PositionCount"/> points drawn as a strip whose width and colour run from
/// the start values to the end values. Points are world positions, or local to the object when
/// <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = new Vector2[2];
    private int _count = 2;
    private GeometryVertex[] _vertices = [];
    private int[] _indices = [];

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Stretched along the line; white when null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length)
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Slots past the old count can still hold points from before a shrink: going from 5
            // points to 2 and back to 5 zeroes points 2 to 4.
            for (int i = _count; i < value; i++)
                _points[i] = Vector2.Zero;
            _count = value;
        }
    }

    public Vector2 GetPosition(int index)
    {
        CheckIndex(index);
        return _points[index];
    }

    public void SetPosition(int index, Vector2 position)
    {
        CheckIndex(index);
        _points[index] = position;
    }

    /// <summary>Replaces all points (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        // Set first, because this grows the array the copy needs.
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Width at a fraction 0..1 along the line (by point index).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * t;

    public override RectF Bounds
    {
        get
        {
            // Without points the loop would leave min and max at their extreme start values.
            if (_count == 0)
            {
                Vector2 p = Transform.Position;
                return new RectF(p.X, p.Y, 0f, 0f);
            }
            Matrix3x2 m = Transform.LocalToWorld;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < _count; i++)
            {
                Vector2 w = UseWorldSpace ? _points[i] : Vector2.Transform(_points[i], m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            float pad = MathF.Max(StartWidth, EndWidth) / 2f;
            return RectF.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    public override void BuildGeometry(IGeometrySink sink)
    {
        int n = _count;
        // Two points are the least that make a segment, and n - 1 divides below.
        if (n < 2 || Color.A <= 0f)
            return;
        // Both buffers are replaced together, so this one check covers the indices too.
        if (_vertices.Length < n * 2)
        {
            _vertices = new GeometryVertex[n * 2];
            _indices = new int[(n - 1) * 6];
        }
        Matrix3x2 m = Transform.LocalToWorld;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = World(i, m);
            Vector2 normal = JoinNormal(i, n, m, out float miter);
            // Goes by index, not distance: the middle of three points gets 0.5 wherever it lies.
            float t = i / (float)(n - 1);
            float half = WidthAt(t) / 2f * miter;
            Color c = Multiply(Color.Lerp(StartColor, EndColor, t), Color);
            _vertices[i * 2] = new GeometryVertex(p + normal * half, new Vector2(t, 0f), c);
            _vertices[i * 2 + 1] = new GeometryVertex(p - normal * half, new Vector2(t, 1f), c);
        }
        for (int i = 0; i < n - 1; i++)
        {
            // Segment 1 has v = 2 and gives the triangles 2, 3, 5 and 2, 5, 4.
            int v = i * 2, k = i * 6;
            _indices[k] = v;
            _indices[k + 1] = v + 1;
            _indices[k + 2] = v + 3;
            _indices[k + 3] = v;
            _indices[k + 4] = v + 3;
            _indices[k + 5] = v + 2;
        }
        sink.AddTriangles(ResolveTexture(Texture ?? Rendering.Texture.SolidWhite), _vertices.AsSpan(0, n * 2), _indices.AsSpan(0, (n - 1) * 6));
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _vertices = [];
        _indices = [];
    }

    private Vector2 World(int i, in Matrix3x2 m) => UseWorldSpace ? _points[i] : Vector2.Transform(_points[i], m);

    /// <summary>The unit normal at a point (averaged at joints) and the miter stretch, capped for sharp turns.</summary>
    private Vector2 JoinNormal(int i, int n, in Matrix3x2 m, out float miter)
    {
        Vector2 p = World(i, m);
        Vector2 prev = i > 0 ? Normal(World(i - 1, m), p) : Vector2.Zero;
        Vector2 next = i < n - 1 ? Normal(p, World(i + 1, m)) : Vector2.Zero;
        Vector2 sum = prev + next;
        miter = 1f;
        // The normals cancel when the line doubles back, and both are zero when the neighbouring
        // points coincide with this one; that last case returns zero, so the strip has no width
        // here.
        if (sum.LengthSquared() < 1e-12f)
            return prev != Vector2.Zero ? prev : next;
        Vector2 normal = Vector2.Normalize(sum);
        // Dividing by the cosine of half the turn keeps the segments' width through a joint: 90
        // degrees gives about 1.41, and the cap takes over beyond about 141 degrees.
        if (prev != Vector2.Zero && next != Vector2.Zero)
            miter = MathF.Min(1f / MathF.Max(Vector2.Dot(normal, prev), 1e-3f), 3f);
        return normal;
    }

    /// <summary>
    /// Left-hand unit normal, so a segment pointing right gives (0, 1); points closer than 1e-6
    /// give zero, which JoinNormal reads as no direction.
    /// </summary>
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    private void CheckIndex(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
    }
}
