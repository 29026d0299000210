using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art;

/// <summary>
/// Every sprite of the game, drawn on first use and kept for the life of the process. Thread-safe: each
/// set is drawn once even when asked for from several threads; <see cref="WarmUpAsync"/> draws sets in
/// parallel ahead of need (the boot screen warms the menus, a map is drawn while its run loads).
/// </summary>
public sealed class ArtLibrary
{
    private readonly Lazy<ItemArt> _items = new(() => new ItemArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<UiArt> _ui = new(() => new UiArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<TransitionArt> _transitions = new(() => new TransitionArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<MapArt>[] _maps;
    private readonly Lazy<CharacterArt>[] _characters;
    private readonly Lazy<Sprite>[] _stills;

    public ArtLibrary()
    {
        _maps = Array.ConvertAll(Enum.GetValues<background>(),
            b => new Lazy<MapArt>(() => MapArtFactory.Create(b), LazyThreadSafetyMode.ExecutionAndPublication));
        _characters = Array.ConvertAll(Enum.GetValues<players>(),
            p => new Lazy<CharacterArt>(() => CharacterArtFactory.Create(p), LazyThreadSafetyMode.ExecutionAndPublication));
        _stills = Array.ConvertAll(Enum.GetValues<players>(),
            p => new Lazy<Sprite>(() => CharacterArtFactory.CreateStill(p), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>The one library the game shares; tests and tools may make their own.</summary>
    public static ArtLibrary Shared { get; } = new();

    public ItemArt Items => _items.Value;
    public UiArt Ui => _ui.Value;
    public TransitionArt Transitions => _transitions.Value;

    /// <summary>The ground, scenery and palette of a map.</summary>
    public MapArt Map(background map) => _maps[(int)map].Value;

    /// <summary>The animations and portrait of a character.</summary>
    public CharacterArt Character(players who) => _characters[(int)who].Value;

    /// <summary>
    /// A character standing (its first idle frame): taken from its set when that is drawn already, else
    /// drawn alone in a small texture, so a screen showing only that does not draw the whole sheet.
    /// </summary>
    public Sprite Still(players who) =>
        _characters[(int)who].IsValueCreated ? _characters[(int)who].Value.Idle[0] : _stills[(int)who].Value;

    /// <summary>
    /// Draws sets in parallel: always the items, UI and transitions, plus the given maps and characters
    /// (all of them when null; pass empty lists to skip). Sets already drawn cost nothing.
    /// </summary>
    public Task WarmUpAsync(IEnumerable<background>? maps = null, IEnumerable<players>? characters = null, CancellationToken cancellationToken = default)
    {
        List<Func<object>> jobs = [() => Items, () => Ui, () => Transitions];
        foreach (background b in maps ?? Enum.GetValues<background>())
            jobs.Add(() => Map(b));
        foreach (players p in characters ?? Enum.GetValues<players>())
            jobs.Add(() => Character(p));
        return Parallel.ForEachAsync(jobs, new ParallelOptions { CancellationToken = cancellationToken },
            (job, _) =>
            {
                job();
                return ValueTask.CompletedTask;
            });
    }

    /// <summary>The sets drawn so far, in a stable order (items, UI, transitions, maps, characters).</summary>
    public IReadOnlyList<IArtSet> DrawnSets()
    {
        List<IArtSet> sets = [];
        if (_items.IsValueCreated)
            sets.Add(_items.Value);
        if (_ui.IsValueCreated)
            sets.Add(_ui.Value);
        if (_transitions.IsValueCreated)
            sets.Add(_transitions.Value);
        foreach (Lazy<MapArt> m in _maps)
        {
            if (m.IsValueCreated)
                sets.Add(m.Value);
        }
        foreach (Lazy<CharacterArt> c in _characters)
        {
            if (c.IsValueCreated)
                sets.Add(c.Value);
        }
        return sets;
    }

    /// <summary>Bytes of pixel memory held by the distinct textures of the given sets.</summary>
    public static long TextureBytes(IEnumerable<IArtSet> sets)
    {
        HashSet<Texture> seen = new(ReferenceEqualityComparer.Instance);
        long bytes = 0;
        foreach (IArtSet set in sets)
        {
            foreach (SpriteGroup group in set.Groups)
            {
                foreach (Sprite sprite in group.Frames)
                {
                    if (seen.Add(sprite.Texture))
                        bytes += 4L * sprite.Texture.Width * sprite.Texture.Height;
                }
            }
        }
        return bytes;
    }
}
