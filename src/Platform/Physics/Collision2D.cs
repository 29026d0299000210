using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Physics;

/// <summary>
/// One contact as seen from one side: the other collider, its body and object, and the contact points.
/// The physics reuses these objects; read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision2D
{
    public const int MaxContacts = 4;

    private readonly ContactPoint2D[] _contacts = new ContactPoint2D[MaxContacts];

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    public Rigidbody2D? OtherRigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return _contacts[index];
    }

    /// <summary>The first contact's normal (from the other collider towards this one), or zero.</summary>
    public Vector2 Normal => ContactCount > 0 ? _contacts[0].Normal : Vector2.Zero;

    internal void ClearContacts() => ContactCount = 0;

    internal void AddContact(Vector2 point, Vector2 normal)
    {
        if (ContactCount < MaxContacts)
            _contacts[ContactCount++] = new ContactPoint2D(point, normal);
    }
}
