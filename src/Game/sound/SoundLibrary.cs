using DisasterDash.Game.Sound.Voices;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Sound;

/// <summary>
/// Every sound of the game, synthesized on first use and kept. Each clip renders once even when several
/// threads ask for it at the same moment; <see cref="WarmUpAsync"/> renders everything in parallel in the
/// background, the menu music first. Renders use fixed seeds, so every run sounds the same.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Sample rate of every clip: music in stereo, effects and voices in mono.</summary>
    public const int SampleRate = 44100;

    private const LazyThreadSafetyMode Once = LazyThreadSafetyMode.ExecutionAndPublication;

    private readonly Lazy<AudioClip>[] _music;
    private readonly Lazy<AudioClip>[] _effects;
    private readonly Lazy<IReadOnlyList<AudioClip>>[] _runVoices;
    private readonly Lazy<IReadOnlyList<AudioClip>>[] _storeVoices;

    public SoundLibrary()
    {
        _music = Make(Enum.GetValues<MusicTrack>(), RenderTrack);
        _effects = Make(Enum.GetValues<SoundEffectKind>(), k => ClipFactory.Effect(k));
        _runVoices = MakeVoices(Enum.GetValues<VoiceKind>(), "run", k => VoiceLines.Run(k), 100);
        _storeVoices = MakeVoices(Enum.GetValues<StoreVoiceKind>(), "store", k => VoiceLines.Store(k), 200);
    }

    public AudioClip Music(MusicTrack track) => _music[(int)track].Value;

    // A track's render holds scratch many times the size of its samples (every lane's mix, the echo and
    // the room at full length) and already spreads over every core: one at a time, the scratch of one is
    // gone before the next takes its own.
    private readonly Lock _trackGate = new();

    private AudioClip RenderTrack(MusicTrack track)
    {
        lock (_trackGate)
            return ClipFactory.Music(track);
    }

    public AudioClip Effect(SoundEffectKind kind) => _effects[(int)kind].Value;

    /// <summary>The runner's lines of one kind for the female or the male voice; male and female sets are the same size.</summary>
    public IReadOnlyList<AudioClip> RunVoice(VoiceKind kind, bool female) => _runVoices[(int)kind * 2 + (female ? 1 : 0)].Value;

    /// <summary>The store's character lines of one kind for the female or the male voice.</summary>
    public IReadOnlyList<AudioClip> StoreVoice(StoreVoiceKind kind, bool female) => _storeVoices[(int)kind * 2 + (female ? 1 : 0)].Value;

    /// <summary>Every clip: music, effects, run voices, store voices. Renders whatever is not rendered yet.</summary>
    public IEnumerable<AudioClip> All()
    {
        foreach (var clip in _music)
            yield return clip.Value;
        foreach (var clip in _effects)
            yield return clip.Value;
        foreach (var set in _runVoices.Concat(_storeVoices))
            foreach (var clip in set.Value)
                yield return clip;
    }

    /// <summary>Number of clips or voice sets already rendered.</summary>
    public int RenderedCount =>
        _music.Count(l => l.IsValueCreated) + _effects.Count(l => l.IsValueCreated)
        + _runVoices.Count(l => l.IsValueCreated) + _storeVoices.Count(l => l.IsValueCreated);

    /// <summary>
    /// Renders everything not yet rendered on worker threads. What the first screens need (the menu
    /// music, the button and the transition sounds) comes first and gets the whole machine. Then the
    /// other tracks render two at a time, each spread over the cores, while the effects and voices fill
    /// the gaps; rendering a track takes scratch memory several times its size, so not all at once.
    /// </summary>
    public Task WarmUpAsync(CancellationToken cancellationToken = default)
    {
        var first = new List<Action>
        {
            () => _ = Music(MusicTrack.Menu),
            () => _ = Effect(SoundEffectKind.Button),
            () => _ = Effect(SoundEffectKind.TransitionCover),
            () => _ = Effect(SoundEffectKind.TransitionUncover),
        };
        var rest = new List<Action>
        {
            () => RenderTracks(cancellationToken, MusicTrack.Main, MusicTrack.Pause),
            () => RenderTracks(cancellationToken, MusicTrack.GetReady, MusicTrack.Death),
        };
        foreach (var effect in _effects)
            rest.Add(() => _ = effect.Value);
        foreach (var set in _runVoices.Concat(_storeVoices))
            rest.Add(() => _ = set.Value);
        var options = new ParallelOptions { CancellationToken = cancellationToken };
        return Task.Run(() =>
        {
            Parallel.Invoke(options, [.. first]);
            Parallel.ForEach(rest, options, step => step());
        }, cancellationToken);
    }

    private void RenderTracks(CancellationToken cancellationToken, params MusicTrack[] tracks)
    {
        foreach (var track in tracks)
        {
            cancellationToken.ThrowIfCancellationRequested();
            _ = Music(track);
        }
    }

    private static Lazy<AudioClip>[] Make<T>(T[] values, Func<T, AudioClip> render)
    {
        var lazies = new Lazy<AudioClip>[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            T value = values[i];
            lazies[i] = new Lazy<AudioClip>(() => render(value), Once);
        }
        return lazies;
    }

    private static Lazy<IReadOnlyList<AudioClip>>[] MakeVoices<T>(T[] kinds, string set, Func<T, IReadOnlyList<Syllable[]>> lines, int seed)
        where T : struct, Enum
    {
        var lazies = new Lazy<IReadOnlyList<AudioClip>>[kinds.Length * 2];
        for (int i = 0; i < lazies.Length; i++)
        {
            T kind = kinds[i / 2];
            bool female = i % 2 == 1;
            string name = ClipFactory.Snake(kind.ToString());
            int kindSeed = seed + i * 10;
            lazies[i] = new Lazy<IReadOnlyList<AudioClip>>(() => ClipFactory.Voices(set, name, lines(kind), female, kindSeed), Once);
        }
        return lazies;
    }
}
