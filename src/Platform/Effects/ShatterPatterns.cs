using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Breaks pieces into fragments cut ahead of time. For each look of piece (sprite, drawn size,
/// mirroring, outline) <see cref="Prepare"/> cuts <see cref="PatternsPerLook"/> patterns, each a set of
/// fragment objects with their bodies, shapes and meshes, woken once and switched off again, so a break
/// in the run builds nothing. <see cref="Break"/> switches the piece off and sets one free set of its
/// look loose where the piece was; the set is switched off <see cref="FragmentLifetime"/> seconds later,
/// for a later break. A look not prepared is cut when it first breaks.
/// </summary>
public sealed class ShatterPatterns : Component
{
    private readonly List<Pattern> _patterns = new(16);
    private readonly List<GameObject> _released = new(32);

    /// <summary>Patterns cut for each look: sets still falling are not taken again while another is free.</summary>
    public int PatternsPerLook { get; set; } = 3;

    /// <summary>Cut the drawn sprite rectangle rather than the collider's outline (a walking collider shorter than the picture).</summary>
    public bool OutlineFromSprite { get; set; }

    /// <summary>Random seeds added inside the outline's bounds to the outline's own corners.</summary>
    public int ExtraPoints { get; set; } = 13;

    /// <summary>Collision layer of the fragments, by name; an unknown name leaves them on "Default".</summary>
    public string FragmentLayerName { get; set; } = "Default";

    public string SortingLayerName { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    /// <summary>Linear drag of each fragment's body.</summary>
    public float FragmentDrag { get; set; } = 0.8f;

    /// <summary>Seconds a released fragment falls before it is switched off.</summary>
    public float FragmentLifetime { get; set; } = 6f;

    /// <summary>The fragments set loose by the last <see cref="Break"/>.</summary>
    public IReadOnlyList<GameObject> Released => _released;

    /// <summary>Sets of fragments made so far, over every look.</summary>
    public int PatternCount => _patterns.Count;

    /// <summary>Cuts the patterns of <paramref name="piece"/>'s look, unless they are cut already.</summary>
    public void Prepare(GameObject piece)
    {
        LookKey key = LookKey.Of(piece, OutlineFromSprite);
        int have = 0;
        foreach (Pattern p in _patterns)
        {
            if (p.Key.Equals(key))
                have++;
        }
        if (have >= PatternsPerLook)
            return;
        List<Vector2[]> outline = FragmentCutter.Outline(piece, OutlineFromSprite);
        if (outline.Count == 0)
        {
            Log.Warning($"{piece.Name} has no collider or sprite to shatter");
            return;
        }
        int layer = FragmentCutter.Layer(FragmentLayerName, piece.Name);
        var look = new FragmentLook(piece.GetComponent<SpriteRenderer>(), SortingLayerName, SortingOrder);
        // The cuts draw on a stream of their own, so preparing leaves the run's random sequence as it was.
        var cuts = new GameRandom(_patterns.Count + 1);
        for (int n = have; n < PatternsPerLook; n++)
        {
            List<Vector2[]> cells = FragmentCutter.Cells(outline, ExtraPoints, cuts);
            var pattern = new Pattern(key, cells.Count);
            for (int i = 0; i < cells.Count; i++)
            {
                GameObject fragment = FragmentCutter.Fragment(Engine, $"{piece.Name} fragment {i}", null, cells[i], layer, FragmentDrag, look);
                pattern.Add(fragment, fragment.Transform.LocalPosition, fragment.GetComponent<Rigidbody2D>()!);
            }
            // Woken once, so their bodies and shapes are built now, then kept switched off.
            foreach (GameObject f in pattern.Fragments)
                f.SetActive(true);
            foreach (GameObject f in pattern.Fragments)
                f.SetActive(false);
            _patterns.Add(pattern);
        }
    }

    /// <summary>
    /// Switches <paramref name="piece"/> off (parking it when the pools made it) and sets a set of
    /// fragments of its look loose in its place: the fragments are in <see cref="Released"/>.
    /// </summary>
    public void Break(GameObject piece)
    {
        _released.Clear();
        LookKey key = LookKey.Of(piece, OutlineFromSprite);
        Pattern? pattern = Free(key);
        if (pattern is null)
        {
            Prepare(piece);
            // Every set of the look still falling: the one that has fallen longest is taken back.
            pattern = Free(key) ?? Oldest(key);
        }
        if (Engine.Pools.Made(piece))
            Engine.Pools.Park(piece);
        else
            piece.SetActive(false);
        if (pattern is null)
            return;
        Transform at = piece.Transform;
        float rotation = at.Rotation;
        Vector2 scale = at.LossyScale;
        for (int i = 0; i < pattern.Fragments.Count; i++)
        {
            GameObject fragment = pattern.Fragments[i];
            if (fragment.IsDestroyed)
                continue;
            fragment.Transform.Position = at.TransformPoint(pattern.Centres[i]);
            fragment.Transform.LocalRotation = rotation;
            fragment.Transform.LocalScale = scale;
            Rigidbody2D body = pattern.Bodies[i];
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            fragment.SetActive(true);
            _released.Add(fragment);
        }
        pattern.Until = Time.Time + FragmentLifetime;
    }

    protected override void Update()
    {
        double now = Time.Time;
        foreach (Pattern pattern in _patterns)
        {
            if (pattern.Until is not { } until || now < until)
                continue;
            pattern.Until = null;
            foreach (GameObject fragment in pattern.Fragments)
            {
                if (!fragment.IsDestroyed)
                    fragment.SetActive(false);
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (Pattern pattern in _patterns)
        {
            foreach (GameObject fragment in pattern.Fragments)
            {
                if (!fragment.IsDestroyed)
                    Engine.Destroy(fragment);
            }
        }
        _patterns.Clear();
    }

    // A free set of the look, drawn from the run's random source among the free ones.
    private Pattern? Free(LookKey key)
    {
        int free = 0;
        foreach (Pattern p in _patterns)
        {
            if (p.Until is null && p.Key.Equals(key))
                free++;
        }
        if (free == 0)
            return null;
        int pick = free == 1 ? 0 : Engine.Random.Range(0, free);
        foreach (Pattern p in _patterns)
        {
            if (p.Until is null && p.Key.Equals(key) && pick-- == 0)
                return p;
        }
        return null;
    }

    private Pattern? Oldest(LookKey key)
    {
        Pattern? oldest = null;
        foreach (Pattern p in _patterns)
        {
            if (p.Key.Equals(key) && (oldest is null || p.Until < oldest.Until))
                oldest = p;
        }
        return oldest;
    }

    private sealed class Pattern(LookKey key, int size)
    {
        public readonly LookKey Key = key;
        public readonly List<GameObject> Fragments = new(size);
        public readonly List<Vector2> Centres = new(size);
        public readonly List<Rigidbody2D> Bodies = new(size);
        // Game time at which the set falling now is switched off; null while it is free.
        public double? Until;

        public void Add(GameObject fragment, Vector2 centre, Rigidbody2D body)
        {
            Fragments.Add(fragment);
            Centres.Add(centre);
            Bodies.Add(body);
        }
    }

    // What a set of fragments must match to stand in for a piece: its picture and its outline.
    private readonly record struct LookKey(Sprite? Sprite, Vector2 Size, bool FlipX, bool FlipY, Color Color, Vector2 Min, Vector2 Max)
    {
        public static LookKey Of(GameObject piece, bool fromSprite)
        {
            SpriteRenderer? drawn = piece.GetComponent<SpriteRenderer>();
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            if (!fromSprite && piece.GetComponent<Collider2D>() is { } collider)
            {
                for (int i = 0; i < collider.PathCount; i++)
                {
                    foreach (Vector2 p in collider.GetPath(i))
                    {
                        min = Vector2.Min(min, p + collider.Offset);
                        max = Vector2.Max(max, p + collider.Offset);
                    }
                }
            }
            else if (drawn is { Sprite: not null })
            {
                (min, max) = (drawn.LocalBounds.Min, drawn.LocalBounds.Max);
            }
            return drawn is { Sprite: not null }
                ? new LookKey(drawn.Sprite, drawn.Size, drawn.FlipX, drawn.FlipY, drawn.Color, min, max)
                : new LookKey(null, default, false, false, default, min, max);
        }
    }
}
