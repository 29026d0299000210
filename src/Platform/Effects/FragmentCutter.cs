using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Cuts a piece into fragment objects: the outline (the piece's collider, else its drawn sprite
/// rectangle) is cut into Voronoi cells seeded by the outline's corners and random points inside its
/// bounds; each fragment sits on its cell's centroid, drawn with the matching part of the sprite, with a
/// polygon collider and a body. Shared by <see cref="SpriteShatter"/> and <see cref="ShatterPatterns"/>.
/// </summary>
internal static class FragmentCutter
{
    /// <summary>The collision layer named <paramref name="layerName"/>; an unknown name gives "Default", with a warning.</summary>
    public static int Layer(string layerName, string owner)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer >= 0)
            return layer;
        Log.Warning($"unknown collision layer '{layerName}' for the fragments of {owner}");
        return LayerMask.DefaultLayer;
    }

    /// <summary>
    /// The outline of <paramref name="piece"/> in its own units (its drawn sprite rectangle when
    /// <paramref name="fromSprite"/>, or when it has no collider); empty when it has neither.
    /// </summary>
    public static List<Vector2[]> Outline(GameObject piece, bool fromSprite = false)
    {
        var paths = new List<Vector2[]>();
        if (!fromSprite && piece.GetComponent<Collider2D>() is { } collider)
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
        else if (piece.GetComponent<SpriteRenderer>() is { Sprite: not null } renderer)
        {
            RectF r = renderer.LocalBounds;
            paths.Add([r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)]);
        }
        return paths;
    }

    /// <summary>The outline cut into cells around its corners and <paramref name="extraPoints"/> points drawn from <paramref name="random"/>.</summary>
    public static List<Vector2[]> Cells(List<Vector2[]> outline, int extraPoints, GameRandom random)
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
        for (int i = 0; i < extraPoints; i++)
            seeds.Add(new Vector2(random.Range(min.X, max.X), random.Range(min.Y, max.Y)));
        return VoronoiCells.Build(outline, seeds);
    }

    /// <summary>
    /// A fragment for <paramref name="cell"/> (in the piece's units) on the cell's centroid: an inactive
    /// object under <paramref name="parent"/>, or a switched-on child of <paramref name="set"/> (a template).
    /// </summary>
    public static GameObject Fragment(Engine engine, string name, Transform? parent, GameObject? set, Vector2[] cell, int layer, float drag, in FragmentLook look)
    {
        GameObject fragment;
        if (set is not null)
        {
            fragment = set.CreateChild(name);
        }
        else
        {
            fragment = new GameObject(engine, name);
            fragment.SetActive(false);
            fragment.Transform.SetParent(parent, keepWorld: false);
        }
        fragment.Layer = layer;
        Vector2 centre = VoronoiCells.Centroid(cell);
        fragment.Transform.LocalPosition = centre;
        var local = new Vector2[cell.Length];
        for (int i = 0; i < cell.Length; i++)
            local[i] = cell[i] - centre;
        // The body first, so that the collider joins it as soon as both wake.
        fragment.AddComponent<Rigidbody2D>(rb => rb.Drag = drag);
        fragment.AddComponent<PolygonCollider2D>(c => c.Points = local);
        look.AddRenderer(fragment, cell, local);
        return fragment;
    }
}
