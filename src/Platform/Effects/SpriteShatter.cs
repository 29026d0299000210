using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// Breaks its object's sprite into physical fragments, cut afresh (see <see cref="FragmentCutter"/>,
/// with <see cref="ExtraPoints"/> random seeds); <see cref="ShatterPatterns"/> reuses fragments cut ahead instead.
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
        List<Vector2[]> outline = FragmentCutter.Outline(GameObject);
        if (outline.Count == 0)
        {
            Log.Warning($"{Name} has no collider or sprite to shatter");
            return;
        }
        List<Vector2[]> cells = FragmentCutter.Cells(outline, ExtraPoints, Engine.Random);
        int layer = FragmentCutter.Layer(FragmentLayerName, Name);
        var look = new FragmentLook(GetComponent<SpriteRenderer>(), SortingLayerName, SortingOrder);
        for (int i = 0; i < cells.Count; i++)
            _fragments.Add(FragmentCutter.Fragment(Engine, $"{Name} fragment {i}", Transform, null, cells[i], layer, FragmentDrag, look));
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
}
