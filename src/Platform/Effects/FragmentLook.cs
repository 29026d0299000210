using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// How a shattered sprite's fragments are drawn: each fragment is a mesh whose corners take the texture
/// coordinates of the sprite pixels under them in the original drawing (drawn size, pivot and mirroring
/// included), so the fragments together look like the sprite they came from.
/// </summary>
internal readonly struct FragmentLook
{
    private readonly SpriteRenderer? _source;
    private readonly string _sortingLayer;
    private readonly int _sortingOrder;

    public FragmentLook(SpriteRenderer? source, string sortingLayer, int sortingOrder)
    {
        _source = source is { Sprite: not null } ? source : null;
        _sortingLayer = sortingLayer;
        _sortingOrder = sortingOrder;
    }

    /// <summary>Adds the fragment's mesh renderer; <paramref name="cell"/> is in the sprite's local units.</summary>
    public void AddRenderer(GameObject fragment, Vector2[] cell, Vector2[] local)
    {
        if (_source is null)
            return;
        Sprite sprite = _source.Sprite!;
        var uvs = new Vector2[cell.Length];
        for (int i = 0; i < cell.Length; i++)
            uvs[i] = UvAt(cell[i], sprite);
        var mesh = new Mesh(local, uvs, PolygonTriangulator.Triangulate(local));
        Texture texture = _source.Material.MainTexture ?? sprite.Texture;
        string layer = _sortingLayer;
        int order = _sortingOrder;
        Color color = _source.Color;
        fragment.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Texture = texture;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            r.Color = color;
        });
    }

    private Vector2 UvAt(Vector2 p, Sprite sprite)
    {
        SpriteRenderer source = _source!;
        // The renderer mirrors about the pivot, so a point shows the sprite pixel at its mirror image.
        var seen = new Vector2(source.FlipX ? -p.X : p.X, source.FlipY ? -p.Y : p.Y);
        Vector2 size = source.Size;
        float fx = size.X > 0f ? Math.Clamp(seen.X / size.X + sprite.Pivot.X, 0f, 1f) : 0.5f;
        float fy = size.Y > 0f ? Math.Clamp(seen.Y / size.Y + sprite.Pivot.Y, 0f, 1f) : 0.5f;
        RectI src = sprite.Source;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        return new Vector2((src.X + fx * src.Width) / tw, (src.Y + (1f - fy) * src.Height) / th);
    }
}
