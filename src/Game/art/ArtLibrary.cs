using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Game.Art;

/// <summary>
/// Every sprite of the game, drawn on first use. Thread-safe: each set is drawn once even when asked for
/// from several threads; <see cref="WarmUpAsync"/> draws sets in parallel ahead of need (a map is drawn
/// while its run loads). The items, the UI and the transitions stay for the life of the process; a map's
/// or a character's set is let go on a scene change when the new scene did not ask for it (see
/// <see cref="FollowScenes"/>), and drawn again, with the same pixels, when next asked for.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Lazy<ItemArt> _items = new(() => new ItemArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<UiArt> _ui = new(() => new UiArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<TransitionArt> _transitions = new(() => new TransitionArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly ArtSlot<MapArt>[] _maps;
    private readonly ArtSlot<CharacterArt>[] _characters;
    private readonly ArtSlot<IReadOnlyList<Sprite>>[] _idles;
    private readonly Lazy<Sprite>[] _stills;
    private readonly Lazy<Sprite>[] _portraits;
    private readonly Lazy<Sprite>[] _previews;

    // Counts scene loads: a set asked for since the latest load started is in use.
    private long _scene;

    public ArtLibrary()
    {
        _maps = Array.ConvertAll(Enum.GetValues<background>(), b => new ArtSlot<MapArt>(() => MapArtFactory.Create(b)));
        _characters = Array.ConvertAll(Enum.GetValues<players>(), p => new ArtSlot<CharacterArt>(() => CharacterArtFactory.Create(p)));
        _idles = Array.ConvertAll(Enum.GetValues<players>(), p => new ArtSlot<IReadOnlyList<Sprite>>(() => CharacterArtFactory.CreateIdle(p)));
        _stills = Array.ConvertAll(Enum.GetValues<players>(), p => Once(() => CharacterArtFactory.CreateStill(p)));
        _portraits = Array.ConvertAll(Enum.GetValues<players>(), p => Once(() => CharacterArtFactory.CreatePortrait(p)));
        _previews = Array.ConvertAll(Enum.GetValues<background>(), b => Once(() => MapArtFactory.CreatePreview(b)));
    }

    /// <summary>The one library the game shares; tests and tools may make their own.</summary>
    public static ArtLibrary Shared { get; } = new();

    public ItemArt Items => _items.Value;
    public UiArt Ui => _ui.Value;

    /// <summary>The transition overlays; each is drawn when first played or by <see cref="TransitionArt.DrawAsync"/>.</summary>
    public TransitionArt Transitions => _transitions.Value;

    /// <summary>The ground, scenery and palette of a map.</summary>
    public MapArt Map(background map) => _maps[(int)map].Get(Interlocked.Read(ref _scene));

    /// <summary>The animations and portrait of a character.</summary>
    public CharacterArt Character(players who) => _characters[(int)who].Get(Interlocked.Read(ref _scene));

    /// <summary>The map's set when the scene being loaded or shown asked for it, else null (nothing is drawn).</summary>
    public MapArt? MapInUse(background map) => InUse(_maps[(int)map]);

    /// <summary>The character's set when the scene being loaded or shown asked for it, else null (nothing is drawn).</summary>
    public CharacterArt? CharacterInUse(players who) => InUse(_characters[(int)who]);

    /// <summary>
    /// A character standing (its first idle frame): taken from its set while the scene uses that set, else
    /// drawn alone in a small texture, so a screen showing only that does not draw (or keep) the whole sheet.
    /// </summary>
    public Sprite Still(players who) => CharacterInUse(who)?.Idle[0] ?? _stills[(int)who].Value;

    /// <summary>
    /// A character's idle frames: from its set while the scene uses that set, else drawn alone in a strip
    /// (the same pixels), let go like the sets when no scene asks for them.
    /// </summary>
    public IReadOnlyList<Sprite> Idle(players who) =>
        CharacterInUse(who)?.Idle ?? _idles[(int)who].Get(Interlocked.Read(ref _scene));

    /// <summary>A character's round portrait: from its set while the scene uses that set, else drawn alone (the same pixels).</summary>
    public Sprite Portrait(players who) => CharacterInUse(who)?.Portrait ?? _portraits[(int)who].Value;

    /// <summary>A map's preview, drawn alone (the map's strips are drawn only to compose it) and kept: it is small.</summary>
    public Sprite Preview(background map) => _previews[(int)map].Value;

    /// <summary>
    /// Draws sets in parallel: always the items, UI and the transitions drawn ahead of the scene changes, plus the given
    /// maps and characters (all of them when null; pass empty lists to skip). Sets already drawn cost nothing.
    /// </summary>
    public Task WarmUpAsync(IEnumerable<background>? maps = null, IEnumerable<players>? characters = null, CancellationToken cancellationToken = default)
    {
        List<Action> jobs = [() => _ = Items, () => _ = Ui];
        foreach (TransitionOverlay overlay in Transitions.Ahead)
            jobs.Add(overlay.Draw);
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

    /// <summary>A scene load starts: the map and character sets asked for from now on are the ones in use.</summary>
    public void SceneLoading() => Interlocked.Increment(ref _scene);

    /// <summary>
    /// Lets go the map and character sets (and idle strips) not asked for since the latest load started, once the new scene
    /// is up; whatever still shows one of their sprites keeps that texture. Returns how many sets went.
    /// </summary>
    public int ReleaseUnused()
    {
        long scene = Interlocked.Read(ref _scene);
        int released = 0;
        foreach (ArtSlot<MapArt> map in _maps)
            released += map.ReleaseIfUnusedSince(scene) ? 1 : 0;
        foreach (ArtSlot<CharacterArt> character in _characters)
            released += character.ReleaseIfUnusedSince(scene) ? 1 : 0;
        foreach (ArtSlot<IReadOnlyList<Sprite>> idle in _idles)
            released += idle.ReleaseIfUnusedSince(scene) ? 1 : 0;
        if (released > 0)
            SetsReleased?.Invoke(released);
        return released;
    }

    /// <summary>Raised by <see cref="ReleaseUnused"/> when it let sets go: how many (the window frees their GPU copies).</summary>
    public event Action<int>? SetsReleased;

    /// <summary>Keeps only the sets each scene asks for: marks every load's start and releases the rest once the scene is up.</summary>
    public void FollowScenes(SceneManager scenes)
    {
        scenes.LoadStarting += _ => SceneLoading();
        scenes.ActiveSceneChanged += (_, _) =>
        {
            // A load started meanwhile marks a newer scene: its sets are asked for already or soon.
            if (!scenes.IsLoading)
                ReleaseUnused();
        };
    }

    /// <summary>The sets drawn and held now, in a stable order (items, UI, transitions, maps, characters).</summary>
    public IReadOnlyList<IArtSet> DrawnSets()
    {
        List<IArtSet> sets = [];
        if (_items.IsValueCreated)
            sets.Add(_items.Value);
        if (_ui.IsValueCreated)
            sets.Add(_ui.Value);
        if (_transitions.IsValueCreated)
            sets.Add(_transitions.Value);
        foreach (ArtSlot<MapArt> m in _maps)
        {
            if (m.Drawn is { } map)
                sets.Add(map);
        }
        foreach (ArtSlot<CharacterArt> c in _characters)
        {
            if (c.Drawn is { } character)
                sets.Add(character);
        }
        return sets;
    }

    /// <summary>Bytes of pixel memory held by the distinct textures of the given sets (drawn frames only).</summary>
    public static long TextureBytes(IEnumerable<IArtSet> sets)
    {
        HashSet<Texture> seen = new(ReferenceEqualityComparer.Instance);
        long bytes = 0;
        foreach (IArtSet set in sets)
        {
            foreach (SpriteGroup group in set.Groups)
            {
                if (group.Frames is LazyFrames { IsDrawn: false })
                    continue;
                foreach (Sprite sprite in group.Frames)
                {
                    if (seen.Add(sprite.Texture))
                        bytes += 4L * sprite.Texture.Width * sprite.Texture.Height;
                }
            }
        }
        return bytes;
    }

    private T? InUse<T>(ArtSlot<T> slot) where T : class => slot.InUse(Interlocked.Read(ref _scene));

    private static Lazy<Sprite> Once(Func<Sprite> draw) => new(draw, LazyThreadSafetyMode.ExecutionAndPublication);
}
