/*
 * Turns the physics callbacks an object receives into text lines, in order of arrival, which tests
 * then count or compare. Collision callbacks go through Note, which also keeps the latest
 * collision and normal; trigger callbacks carry only a collider and add their line directly.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Platform.Tests.Physics;

/// <summary>Writes every contact and trigger callback it hears as "Kind:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines { get; } = [];
    /// <summary>
    /// Null until the first collision callback, and overwritten by each later one, exits included.
    /// </summary>
    public Collision2D? LastCollision { get; private set; }
    public Vector2 LastNormal { get; private set; }

    protected override void OnCollisionEnter(Collision2D collision) => Note("CollisionEnter", collision);
    protected override void OnCollisionStay(Collision2D collision) => Note("CollisionStay", collision);
    protected override void OnCollisionExit(Collision2D collision) => Note("CollisionExit", collision);
    protected override void OnTriggerEnter(Collider2D other) => Lines.Add($"TriggerEnter:{other.Name}:{other.Tag}");
    protected override void OnTriggerStay(Collider2D other) => Lines.Add($"TriggerStay:{other.Name}:{other.Tag}");
    protected override void OnTriggerExit(Collider2D other) => Lines.Add($"TriggerExit:{other.Name}:{other.Tag}");

    /// <summary>
    /// A shorter prefix counts more: "Collision" takes in enter, stay and exit, while
    /// "CollisionEnter:piece" narrows it to one kind and name.
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private void Note(string kind, Collision2D collision)
    {
        LastCollision = collision;
        LastNormal = collision.Normal;
        Lines.Add($"{kind}:{collision.GameObject.Name}:{collision.Collider.Tag}");
    }
}
