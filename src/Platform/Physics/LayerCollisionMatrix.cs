namespace DisasterDash.Platform.Physics;

/// <summary>Which pairs of collision layers meet; every pair does until told to ignore each other.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _collidesWith = new int[LayerMask.LayerCount];

    public LayerCollisionMatrix() => Array.Fill(_collidesWith, LayerMask.AllLayers);

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public int MaskOf(int layer) => _collidesWith[Clamp(layer)];

    /// <summary>Returns true when the setting changed.</summary>
    public bool SetIgnore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        bool was = IsIgnored(a, b);
        if (ignore)
        {
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }
        else
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }
        return was != ignore;
    }

    public bool IsIgnored(int a, int b)
    {
        Check(a);
        Check(b);
        return (_collidesWith[a] & (1 << b)) == 0;
    }

    /// <summary>Layers outside 0–31 are treated as the default layer by the physics.</summary>
    public static int Clamp(int layer) => (uint)layer < LayerMask.LayerCount ? layer : LayerMask.DefaultLayer;

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerMask.LayerCount);
    }
}
