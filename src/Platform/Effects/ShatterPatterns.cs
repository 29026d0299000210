using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Breaks pieces into fragments cut ahead of time. For each look of piece (sprite, drawn size,
/// mirroring, outline) <see cref="Prepare"/> cuts <see cref="PatternsPerLook"/> Voronoi patterns, each a
/// template of a whole set of fragments, and has the pools make one copy of each, woken once, so a
/// break in the run builds nothing. <see cref="Break"/> switches the piece off and sets a parked set of
/// its look loose where the piece was; the set is parked again <see cref="FragmentLifetime"/> seconds
/// later. A look not prepared is cut when it first breaks.
/// </summary>
public sealed class ShatterPatterns : Component
{
    private readonly List<GameObject> _released = new(32);
    private readonly List<GameObject> _looks = new(8);
    private readonly List<(GameObject Set, GameObject Template, double Until)> _falling = new(8);

    /// <summary>The sets cut so far; shared from run to run by the scene that builds this.</summary>
    public ShatterSets Sets { get; set; } = new();

    /// <summary>Patterns cut for each look.</summary>
    public int PatternsPerLook { get; set; } = 3;

    /// <summary>Random seeds added inside the outline's bounds to the outline's own corners.</summary>
    public int ExtraPoints { get; set; } = 13;

    /// <summary>Cut the drawn sprite rectangle rather than the collider's outline (a walking collider shorter than the picture).</summary>
    public bool OutlineFromSprite { get; set; }

    /// <summary>Collision layer of the fragments, by name; an unknown name leaves them on "Default".</summary>
    public string FragmentLayerName { get; set; } = "Default";

    public string SortingLayerName { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    /// <summary>Linear drag of each fragment's body.</summary>
    public float FragmentDrag { get; set; } = 0.8f;

    /// <summary>Seconds a released set falls before it is parked.</summary>
    public float FragmentLifetime { get; set; } = 6f;

    /// <summary>The fragments set loose by the last <see cref="Break"/>.</summary>
    public IReadOnlyList<GameObject> Released => _released;

    /// <summary>Sets cut so far, over every look.</summary>
    public int PatternCount => Sets.Count;

    /// <summary>Cuts the patterns of <paramref name="piece"/>'s look unless they are cut, and has a copy of each parked.</summary>
    public void Prepare(GameObject piece)
    {
        ShatterLook look = ShatterLook.Of(piece, OutlineFromSprite);
        _looks.Clear();
        Sets.Of(look, _looks);
        if (_looks.Count < PatternsPerLook)
            Cut(piece, look, PatternsPerLook - _looks.Count);
        _looks.Clear();
        Sets.Of(look, _looks);
        foreach (GameObject template in _looks)
            Engine.Pools.Prewarm(template, 1, null);
        _looks.Clear();
    }

    private void Cut(GameObject piece, ShatterLook look, int count)
    {
        List<Vector2[]> outline = FragmentCutter.Outline(piece, OutlineFromSprite);
        if (outline.Count == 0)
        {
            Log.Warning($"{piece.Name} has no collider or sprite to shatter");
            return;
        }
        int layer = FragmentCutter.Layer(FragmentLayerName, piece.Name);
        var drawn = new FragmentLook(piece.GetComponent<SpriteRenderer>(), SortingLayerName, SortingOrder);
        // The cuts draw on a stream of their own, so cutting leaves the run's random sequence as it was.
        var cuts = new GameRandom(Sets.Count + 1);
        for (int n = 0; n < count; n++)
        {
            List<Vector2[]> cells = FragmentCutter.Cells(outline, ExtraPoints, cuts);
            GameObject set = GameObject.CreateTemplate(Engine, $"{piece.Name} broken");
            for (int i = 0; i < cells.Count; i++)
                FragmentCutter.Fragment(Engine, $"{piece.Name} fragment {i}", null, set, cells[i], layer, FragmentDrag, drawn);
            Sets.Add(look, set);
        }
    }

    /// <summary>
    /// Switches <paramref name="piece"/> off (parking it when the pools made it) and sets a set of
    /// fragments of its look loose in its place: the fragments are in <see cref="Released"/>.
    /// </summary>
    public void Break(GameObject piece)
    {
        _released.Clear();
        ShatterLook look = ShatterLook.Of(piece, OutlineFromSprite);
        GameObject? template = Parked(look);
        if (template is null && !TakeBackOldest(look, out template))
        {
            Prepare(piece);
            template = Parked(look);
        }
        // Pieces of ground neither turn nor scale: the set is only put where the piece was.
        Vector2 position = piece.Transform.Position;
        if (Engine.Pools.Made(piece))
            Engine.Pools.Park(piece);
        else
            piece.SetActive(false);
        if (template is null)
            return;
        GameObject set = Engine.Pools.Take(template, position, null);
        for (int i = 0; i < set.Transform.ChildCount; i++)
            _released.Add(set.Transform.GetChild(i).GameObject);
        _falling.Add((set, template, Time.Time + FragmentLifetime));
    }

    protected override void Update()
    {
        double now = Time.Time;
        for (int i = _falling.Count - 1; i >= 0; i--)
        {
            if (now < _falling[i].Until)
                continue;
            Engine.Pools.Park(_falling[i].Set);
            _falling.RemoveAt(i);
        }
    }

    // A template of the look with a parked copy, drawn from the run's random source among those.
    private GameObject? Parked(ShatterLook look)
    {
        _looks.Clear();
        Sets.Of(look, _looks);
        for (int i = _looks.Count - 1; i >= 0; i--)
        {
            if (Engine.Pools.ParkedCount(_looks[i]) == 0)
                _looks.RemoveAt(i);
        }
        GameObject? pick = _looks.Count switch
        {
            0 => null,
            1 => _looks[0],
            _ => _looks[Engine.Random.Range(0, _looks.Count)],
        };
        _looks.Clear();
        return pick;
    }

    // Every set of the look still falling: the one that has fallen longest is parked, to be taken at once.
    private bool TakeBackOldest(ShatterLook look, out GameObject? template)
    {
        template = null;
        for (int i = 0; i < _falling.Count; i++)
        {
            (GameObject set, GameObject from, _) = _falling[i];
            _looks.Clear();
            Sets.Of(look, _looks);
            bool ofLook = _looks.Contains(from);
            _looks.Clear();
            if (!ofLook)
                continue;
            Engine.Pools.Park(set);
            _falling.RemoveAt(i);
            template = from;
            return true;
        }
        return false;
    }
}
