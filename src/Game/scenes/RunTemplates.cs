using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The run's templates, kept from one load of the run to the next while their art is the same (the
/// same map, the same pictures): the pools keep their parked copies across a new run, and hand them out
/// again only for the very templates they were made from.
/// </summary>
public sealed class RunTemplates
{
    private readonly Dictionary<string, (object Art, GameObject Template)> _kept = new(StringComparer.Ordinal);

    /// <summary>The fragment sets cut for the earthquakes, by look of ground piece.</summary>
    public ShatterSets Shatters { get; } = new();

    /// <summary>
    /// The template kept under <paramref name="kind"/> when it was made with the same
    /// <paramref name="art"/> (the same pictures, the same values); else a new one from <paramref name="make"/>.
    /// </summary>
    public GameObject Get(string kind, object art, Func<GameObject> make)
    {
        if (_kept.TryGetValue(kind, out (object Art, GameObject Template) kept) && Equals(kept.Art, art) && !kept.Template.IsDestroyed)
            return kept.Template;
        GameObject template = make();
        _kept[kind] = (art, template);
        return template;
    }
}
