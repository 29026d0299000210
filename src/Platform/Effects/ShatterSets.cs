using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Effects;

/// <summary>
/// The fragment sets cut so far, each a template of the whole set (the fragments as children, with
/// their bodies, shapes and meshes), by the look of piece it was cut from. Kept outside the scene, so a
/// new run on the same map cuts nothing and the pools hand out the copies they kept.
/// </summary>
public sealed class ShatterSets
{
    private readonly List<(ShatterLook Look, GameObject Template)> _sets = new(16);

    /// <summary>Sets cut so far, over every look.</summary>
    public int Count => _sets.Count;

    internal void Add(ShatterLook look, GameObject template) => _sets.Add((look, template));

    /// <summary>The sets of <paramref name="look"/>, added to <paramref name="into"/>.</summary>
    internal void Of(ShatterLook look, List<GameObject> into)
    {
        foreach ((ShatterLook Look, GameObject Template) set in _sets)
        {
            if (set.Look.Equals(look))
                into.Add(set.Template);
        }
    }
}
