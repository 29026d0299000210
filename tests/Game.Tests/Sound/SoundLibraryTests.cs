/*
 * Tests how SoundLibrary renders on demand, caches, repeats its results, names its clips and warms
 * up. Tests that depend on the render count or on separate renders create their own library,
 * because the shared one is already warm.
 */
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Tests.Sound;

public class SoundLibraryTests
{
    [Fact]
    public void NothingRendersUntilItIsAskedFor()
    {
        var library = new SoundLibrary();
        Assert.Equal(0, library.RenderedCount);

        var coin = library.Effect(SoundEffectKind.Coin);

        Assert.Equal(1, library.RenderedCount);
        // The second request must return the same object, not an equal copy.
        Assert.Same(coin, library.Effect(SoundEffectKind.Coin));
    }

    [Fact]
    public void ClipsAskedForFromManyThreadsAtOnceRenderOnce()
    {
        var library = new SoundLibrary();
        var clips = new AudioClip[16];

        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, clips.Length, i => clips[i] = library.Effect(SoundEffectKind.Explosion));

        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Equal(1, library.RenderedCount);
    }

    [Fact]
    public void RendersAreTheSameEveryTime()
    {
        var a = new SoundLibrary();
        var b = new SoundLibrary();

        // Two libraries are used so that a cached clip cannot make the comparison succeed; the
        // samples are compared by content.
        Assert.Equal(a.Effect(SoundEffectKind.Splash).Samples, b.Effect(SoundEffectKind.Splash).Samples);
        Assert.Equal(a.RunVoice(VoiceKind.Hit, true)[1].Samples, b.RunVoice(VoiceKind.Hit, true)[1].Samples);
    }

    [Fact]
    public void WarmingUpRendersEverythingTheGameCanAskFor()
    {
        var library = SharedSounds.Library;
        // The factor 2 stands for male and female. A voice set counts as one render although it
        // holds several clips, so this total differs from the number of clips.
        int sets = 2 * (Enum.GetValues<VoiceKind>().Length + Enum.GetValues<StoreVoiceKind>().Length);

        Assert.Equal(Enum.GetValues<MusicTrack>().Length + Enum.GetValues<SoundEffectKind>().Length + sets, library.RenderedCount);
    }

    [Fact]
    public void EveryClipHasItsOwnNameUsableAsAFileName()
    {
        var names = SharedSounds.Library.All().Select(c => c.Name).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[a-z0-9_]+$", n));
        Assert.Contains("music_get_ready", names);
        Assert.Contains("sfx_transition_uncover", names);
        Assert.Contains("voice_store_female_buy_1", names);
    }

    [Fact]
    public void WarmingUpCanBeCancelled()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelling before the call keeps the outcome independent of how fast rendering runs.
        cancel.Cancel();

        var warming = new SoundLibrary().WarmUpAsync(cancel.Token);

        // ThrowsAny also accepts subclasses such as TaskCanceledException, and GetResult rethrows
        // the exception without an AggregateException around it.
        Assert.ThrowsAny<OperationCanceledException>(() => warming.GetAwaiter().GetResult());
    }
}
