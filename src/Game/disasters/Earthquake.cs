using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Disasters;

/// <summary>
/// Shakes the camera and, halfway through the shaking, breaks one piece of ground a little ahead of
/// the runner into falling fragments, opening a hole.
/// </summary>
public sealed class Earthquake : NaturalDisaster
{
    /// <summary>Collision layer of the fragments.</summary>
    public const int FragmentLayer = 1;

    /// <summary>Collision layer the fragments never touch.</summary>
    public const int SparedLayer = 8;

    /// <summary>Right bound of the window in which a piece may break.</summary>
    public const float WindowEnd = 7f;

    /// <summary>Seconds the camera shakes.</summary>
    public float duration;

    /// <summary>Shake moves a second.</summary>
    public int vibe;

    /// <summary>Shake strength in world units.</summary>
    public int strength;

    public Transform? camera;
    public Ease ease;

    /// <summary>Left bound of the window in which a piece may break.</summary>
    public float destroyOffset = 2f;

    /// <summary>Upward force given to each fragment.</summary>
    public float magnetude = 2f;

    public ExplosionForce2D? explosionForce;

    protected override void Start()
    {
        Engine.Physics.IgnoreLayerCollision(FragmentLayer, SparedLayer);
        explosionForce = GetComponentInChildren<ExplosionForce2D>();
        camera = Engine.Rendering.MainCamera?.Transform;
    }

    public override void Hit()
    {
        if (!Globals.reducedMotion)
            camera?.ShakePosition(duration, strength, vibe, 90f, snapping: false, fadeOut: true).SetEase(ease);
        Invoke(nameof(destoryGround), duration * 0.5f);
    }

    /// <summary>Breaks the first ground piece found strictly inside the window.</summary>
    public void destoryGround()
    {
        GameObject[] grounds = Engine.Objects.FindAllWithTag("ground");
        foreach (GameObject ground in grounds)
        {
            float x = ground.Transform.Position.X;
            if (!(x > destroyOffset && x < WindowEnd))
                continue;
            Shatter(ground);
            // One piece an earthquake: the hole stays one piece wide, which a runner can clear.
            return;
        }
    }

    private void Shatter(GameObject piece)
    {
        Vector2 at = piece.Transform.Position;
        if (piece.GetComponent<BoxCollider2D>() is { } box && piece.GetComponent<SpriteRenderer>() is { } drawn)
            box.Size = drawn.Size;
        Log.Info($"found {piece.Name}");
        string layerName = LayerMask.LayerToName(FragmentLayer);
        SpriteShatter shatter = piece.AddComponent<SpriteShatter>(s =>
        {
            s.ExtraPoints = 13;
            s.FragmentLayerName = layerName;
            s.SortingLayerName = "particles";
            s.SortingOrder = 66;
        });
        shatter.GenerateFragments();
        shatter.Explode();
        explosionForce?.Explode(at);
        Vector2 lift = new(0f, magnetude);
        foreach (GameObject fragment in shatter.Fragments)
            fragment.GetComponent<Rigidbody2D>()?.AddForceAtPosition(lift, at);
        if (piece.GetComponent<Rigidbody2D>() is { } body)
            body.Constraints = RigidbodyConstraints2D.FreezeAll;
    }
}
