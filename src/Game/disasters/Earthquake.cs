using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Disasters;

/// <summary>
/// Shakes the camera and, halfway through the shaking, breaks one piece of ground a little ahead of
/// the runner into falling fragments, opening a hole. The fragments come from the shatter patterns on
/// its object, cut for the map's ground pieces while the run loads.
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

    private ShatterPatterns? _patterns;
    private readonly List<GameObject> _grounds = new(64);

    protected override void Start()
    {
        Engine.Physics.IgnoreLayerCollision(FragmentLayer, SparedLayer);
        explosionForce = GetComponentInChildren<ExplosionForce2D>();
        camera = Engine.Rendering.MainCamera?.Transform;
        _patterns = GetComponent<ShatterPatterns>();
        if (_patterns is null)
            Log.Warning("the earthquake has no shatter patterns: no ground will break");
        else if (DisasterManager.QuakesOn(Globals.CurrentEnvironment))
            PrepareGroundLooks(_patterns);
    }

    // The three pieces of the map's ground (begin, mid, end), each dressed as an earthquake finds it.
    private void PrepareGroundLooks(ShatterPatterns patterns)
    {
        if (Engine.Objects.FindObjectOfType<GroundHandler>() is not { GroundPrefab: { } unit } handler)
            return;
        int map = (int)Globals.CurrentEnvironment;
        if ((uint)map >= (uint)handler.Grounds.Length)
            return;
        GroundGroup ground = handler.Grounds[map];
        PrepareLook(patterns, unit.Transform.Find("Begin"), ground.beginning);
        PrepareLook(patterns, unit.Transform.Find("MidGround"), ground.mid);
        PrepareLook(patterns, unit.Transform.Find("end"), ground.end);
    }

    // The unit template's own piece is dressed for the cut and given back its sprite after.
    private static void PrepareLook(ShatterPatterns patterns, Transform? piece, Sprite? sprite)
    {
        if (piece?.GameObject.GetComponent<SpriteRenderer>() is not { } drawn || sprite is null)
            return;
        Sprite? worn = drawn.Sprite;
        drawn.Sprite = sprite;
        patterns.Prepare(piece.GameObject);
        drawn.Sprite = worn;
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
        _grounds.Clear();
        Engine.Objects.FindAllWithTag("ground", _grounds);
        foreach (GameObject ground in _grounds)
        {
            float x = ground.Transform.Position.X;
            if (!(x > destroyOffset && x < WindowEnd))
                continue;
            _grounds.Clear();
            Shatter(ground);
            // One piece an earthquake: the hole stays one piece wide, which a runner can clear.
            return;
        }
    }

    // The piece is switched off (parked when it came from the pools) and its fragments fall from where it was.
    private void Shatter(GameObject piece)
    {
        Vector2 at = piece.Transform.Position;
        Log.Info($"found {piece.Name}");
        if (_patterns is null)
            return;
        _patterns.Break(piece);
        explosionForce?.Explode(at);
        Vector2 lift = new(0f, magnetude);
        IReadOnlyList<GameObject> released = _patterns.Released;
        for (int i = 0; i < released.Count; i++)
            released[i].GetComponent<Rigidbody2D>()?.AddForceAtPosition(lift, at);
        if (piece.GetComponent<Rigidbody2D>() is { } body)
            body.Constraints = RigidbodyConstraints2D.FreezeAll;
    }
}
