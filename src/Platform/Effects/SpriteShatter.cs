using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Breaks its object's sprite into physical fragments. The outline (the object's collider, else the
/// drawn sprite rectangle) is cut into Voronoi cells seeded by the outline's corners and
/// <see cref="ExtraPoints"/> random points inside its bounds. Each fragment is an object of its own,
/// centred on its cell, drawn with the matching part of the sprite, with a polygon collider and a body.
/// <see cref="GenerateFragments"/> builds them as hidden children; <see cref="Explode"/> sets them loose.
/// </summary>
public sealed class SpriteShatter : Component
{
    private readonly List<GameObject> _fragments = [];

    /// <summary>Random seeds added inside the outline's bounds to the outline's own corners.</summary>
    public int ExtraPoints { get; set; } = 13;

    /// <summary>Collision layer of the fragments, by name; an unknown name leaves them on "Default".</summary>
    public string FragmentLayerName { get; set; } = "Default";

    public string SortingLayerName { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    /// <summary>Linear drag of each fragment's body.</summary>
    public float FragmentDrag { get; set; } = 0.8f;

    /// <summary>Seconds a released fragment lives.</summary>
    public float FragmentLifetime { get; set; } = 6f;

    /// <summary>The fragments made by the last <see cref="GenerateFragments"/>.</summary>
    public IReadOnlyList<GameObject> Fragments => _fragments;

    /// <summary>Builds the fragments as inactive children, replacing any made before.</summary>
    public void GenerateFragments()
    {
        foreach (GameObject old in _fragments)
            Engine.DestroyImmediate(old);
        _fragments.Clear();
        List<Vector2[]> outline = Outline();
        if (outline.Count == 0)
        {
            Log.Warning($"{Name} has no collider or sprite to shatter");
            return;
        }
        List<Vector2[]> cells = VoronoiCells.Build(outline, Seeds(outline));
        int layer = LayerMask.NameToLayer(FragmentLayerName);
        if (layer < 0)
        {
            Log.Warning($"unknown collision layer '{FragmentLayerName}' for the fragments of {Name}");
            layer = LayerMask.DefaultLayer;
        }
        var look = new FragmentLook(GetComponent<SpriteRenderer>(), SortingLayerName, SortingOrder);
        for (int i = 0; i < cells.Count; i++)
            _fragments.Add(CreateFragment(cells[i], i, layer, look));
    }

    /// <summary>
    /// Releases the fragments (made now if there are none) into the scene root, wakes them, removes each
    /// <see cref="FragmentLifetime"/> seconds later, and removes this object at the end of the frame.
    /// </summary>
    public void Explode()
    {
        if (_fragments.Count == 0)
            GenerateFragments();
        foreach (GameObject fragment in _fragments)
        {
            if (fragment.IsDestroyed)
                continue;
            fragment.Transform.SetParent(null, keepWorld: true);
            fragment.SetActive(true);
            Engine.Destroy(fragment, FragmentLifetime);
        }
        Engine.Destroy(GameObject);
    }

    private GameObject CreateFragment(Vector2[] cell, int index, int layer, in FragmentLook look)
    {
        var fragment = new GameObject(Engine, $"{Name} fragment {index}") { Layer = layer };
        fragment.SetActive(false);
        fragment.Transform.SetParent(Transform, keepWorld: false);
        Vector2 centre = VoronoiCells.Centroid(cell);
        fragment.Transform.LocalPosition = centre;
        var local = new Vector2[cell.Length];
        for (int i = 0; i < cell.Length; i++)
            local[i] = cell[i] - centre;
        // The body first, so that the collider joins it as soon as both wake.
        float drag = FragmentDrag;
        fragment.AddComponent<Rigidbody2D>(rb => rb.Drag = drag);
        fragment.AddComponent<PolygonCollider2D>(c => c.Points = local);
        look.AddRenderer(fragment, cell, local);
        return fragment;
    }

    private List<Vector2[]> Outline()
    {
        var paths = new List<Vector2[]>();
        if (GetComponent<Collider2D>() is { } collider)
        {
            for (int i = 0; i < collider.PathCount; i++)
            {
                ReadOnlySpan<Vector2> path = collider.GetPath(i);
                var shifted = new Vector2[path.Length];
                for (int k = 0; k < path.Length; k++)
                    shifted[k] = path[k] + collider.Offset;
                paths.Add(shifted);
            }
        }
        else if (GetComponent<SpriteRenderer>() is { Sprite: not null } renderer)
        {
            RectF r = renderer.LocalBounds;
            paths.Add([r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)]);
        }
        return paths;
    }

    private List<Vector2> Seeds(List<Vector2[]> outline)
    {
        var seeds = new List<Vector2>();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2[] path in outline)
        {
            foreach (Vector2 p in path)
            {
                seeds.Add(p);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        GameRandom random = Engine.Random;
        for (int i = 0; i < ExtraPoints; i++)
            seeds.Add(new Vector2(random.Range(min.X, max.X), random.Range(min.Y, max.Y)));
        return seeds;
    }
}
