using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Pushes the bodies around a point. Asked to explode, it moves there (the point becomes its local
/// position), waits <see cref="Delay"/> seconds and then, for every collider overlapping a circle of
/// <see cref="Radius"/> whose object has a body and is not the runner ("hero"), applies a force of
/// Strength × (1 − distance ÷ Radius) away from its position and, when <see cref="Uplift"/> is not 0,
/// an upward force of Strength × (1 − Uplift ÷ Radius).
/// </summary>
public sealed class ExplosionForce2D : Component
{
    /// <summary>The object the blast never pushes: the player's character.</summary>
    public const string SparedObjectName = "hero";

    // Room for a shattered piece's fragments and the ground around them, so a blast never grows it.
    private readonly List<Collider2D> _hits = new(128);

    public float Strength { get; set; } = 50f;

    public float Radius { get; set; } = 5f;

    public float Uplift { get; set; } = 5f;

    /// <summary>Seconds between the request and the push, so that fresh fragments are in the world.</summary>
    public float Delay { get; set; } = 0.1f;

    /// <summary>Moves to <paramref name="localPoint"/> and blasts after <see cref="Delay"/>.</summary>
    public void Explode(Vector2 localPoint)
    {
        Transform.LocalPosition = localPoint;
        Invoke(nameof(Blast), Delay);
    }

    /// <summary>Applies the blast now, around the current world position.</summary>
    public void Blast()
    {
        // A circle without size has no inside to fall off from; the rule would divide by zero.
        if (!(Radius > 0f))
            return;
        Vector2 centre = Transform.Position;
        _hits.Clear();
        Engine.Physics.OverlapCircleAll(centre, Radius, _hits);
        foreach (Collider2D hit in _hits)
        {
            if (hit.IsDestroyed || hit.Name == SparedObjectName || hit.GetComponent<Rigidbody2D>() is not { } body)
                continue;
            Vector2 away = body.Position - centre;
            float distance = away.Length();
            if (distance > 1e-5f)
                body.AddForce(away / distance * (Strength * (1f - distance / Radius)));
            if (Uplift != 0f)
                body.AddForce(new Vector2(0f, Strength * (1f - Uplift / Radius)));
        }
        _hits.Clear();
    }

    protected override void OnCloned() => _hits.Clear();
}
