using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Physics;

/// <summary>The result of a ray cast: the collider hit (null for no hit), where, its normal and how far along the ray.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }

    /// <summary>Distance as a share of the ray's length, 0 to 1.</summary>
    public float Fraction { get; }

    public bool IsHit => Collider is not null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    /// <summary>True when something was hit, so that <c>if (hit)</c> reads naturally.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.IsHit;
}
