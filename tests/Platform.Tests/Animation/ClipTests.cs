/*
 * Checks AnimationClip, AnimationCurve and the SpriteAnimation component that plays clips. Clip
 * and curve tests ask for values directly, while player tests put a SpriteAnimation on an object
 * and use Run to step the engine in 0.02 s steps, then read what the clip wrote to sprites,
 * transforms, colours or callbacks. The component starts its Clip without a Play call, so the
 * clock already counts from the first step.
 */
using System.Numerics;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tests.Rendering;

namespace DisasterDash.Platform.Tests.Animation;

public class ClipTests
{
    private const float Frame = 1f / 50f;

    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            engine.Step(Frame);
    }

    /// <summary>
    /// The names f0, f1 and so on carry the index, so a test can tell from the renderer which frame
    /// is showing.
    /// </summary>
    private static Sprite[] Frames(int n)
    {
        var s = new Sprite[n];
        for (int i = 0; i < n; i++)
            s[i] = TestArt.Sprite(2, 2, name: "f" + i);
        return s;
    }

    /// <summary>
    /// A frame list that counts how often it is read. Count is left out of the tally, so a clip may
    /// ask for the number of frames, and from it the length, without a read.
    /// </summary>
    private sealed class CountedReads(Sprite[] items) : IReadOnlyList<Sprite>
    {
        public int Reads { get; private set; }
        public int Count => items.Length;

        public Sprite this[int index]
        {
            get
            {
                Reads++;
                return items[index];
            }
        }

        public IEnumerator<Sprite> GetEnumerator()
        {
            // A whole enumeration counts as one read, whereas the indexer counts one for each
            // frame.
            Reads++;
            // The cast is needed because an array's own GetEnumerator returns the non-generic
            // enumerator.
            return ((IEnumerable<Sprite>)items).GetEnumerator();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void AClipReadsItsFramesOnlyWhenItFirstShowsOne()
    {
        Sprite[] frames = Frames(3);
        var source = new CountedReads(frames);
        var clip = new AnimationClip("c", source, 10f, loop: false);
        Assert.Equal(0.3f, clip.Length, 5);
        Assert.Equal(3, clip.FrameCount);
        // 1 s is past the 0.3 s end, and a clip that does not loop stays on its last index.
        Assert.Equal(2, clip.FrameAt(1f));
        Assert.Equal(0, source.Reads);

        Assert.Same(frames[1], clip.SpriteAt(0.15f));
        Assert.Same(frames[2], clip.SpriteAt(0.25f));
        // Two different frames were shown at the cost of one read, so the clip enumerated the list
        // once and kept the sprites.
        Assert.Equal(1, source.Reads);
    }

    /// <summary>
    /// Length is frames / fps whether or not the clip loops: 4 / 10 = 0.4 and 1 / 12 for a single
    /// frame. A clip without frames has length 0.
    /// </summary>
    [Theory]
    [InlineData(4, 10f, true, 0.4f)]
    [InlineData(1, 12f, false, 1f / 12f)]
    [InlineData(0, 12f, false, 0f)]
    public void LengthComesFromFramesAndRate(int frames, float fps, bool loop, float length) =>
        Assert.Equal(length, new AnimationClip("c", Frames(frames), fps, loop).Length, 5);

    [Fact]
    public void LengthCoversTracksAndEventsAndCanBeSet()
    {
        var clip = new AnimationClip("c", Frames(2), 10f)
            .AddTrack(AnimationProperty.LocalPositionX, AnimationCurve.Linear(0.7f, 0f, 1f))
            .AddEvent(0.9f, _ => { });
        // The longest part decides: frames end at 0.2 s, the track at 0.7 s and the event lies at
        // 0.9 s. A length set by hand then replaces this result.
        Assert.Equal(0.9f, clip.Length, 5);

        clip.Length = 2f;
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void PlayerShowsFramesAtTheRateAndAOnceClipHoldsItsLastFrame()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "coin");
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        // Clip is the one that starts by itself; those in Clips wait until Play names them.
        SpriteAnimation anim = go.AddComponent<SpriteAnimation>(a =>
        {
            a.Clip = new AnimationClip("spin", Frames(4), 10f, loop: true);
            a.Clips.Add(new AnimationClip("pop", Frames(3), 10f, loop: false));
        });

        Assert.True(anim.IsPlayingClip("spin"));
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // 0.1 s is one frame at 10 fps, so the first sample is already f1, and the fourth
            // wraps to f0.
            Run(engine, 0.1f);
            seen.Add(sr.Sprite!.Name);
        }
        Assert.Equal(["f1", "f2", "f3", "f0", "f1", "f2", "f3", "f0", "f1", "f2"], seen);

        Assert.True(anim.Play("pop"));
        // Runs 0.2 s past the end of the 0.3 s clip: playing stops, but the last sprite stays on
        // the renderer.
        Run(engine, 0.5f);
        Assert.False(anim.IsPlaying);
        Assert.Equal("f2", sr.Sprite!.Name);
        Assert.False(anim.Play("missing"));
    }

    [Fact]
    public void TracksDriveTransformAlphaAndCustomSetters()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var panel = new GameObject(engine, "panel");
        GameObject child = panel.CreateChild("badge");
        SpriteRenderer sr = child.AddComponent<SpriteRenderer>();
        // Starts outside the curve's range of 0 to 1, so a setter that is not called cannot pass
        // for one that wrote a value.
        float fill = -1f;
        // With no frames, the clip gets its length of 1 s from its tracks. A track with a path
        // drives the child of that name; the others act on the panel itself or call the setter.
        var clip = new AnimationClip("show", loop: false)
            .AddTrack(AnimationProperty.LocalPositionY, AnimationCurve.Linear(1f, -10f, 0f))
            .AddTrack(AnimationProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f)))
            .AddTrack(AnimationProperty.RendererAlpha, AnimationCurve.Linear(1f, 0f, 1f), "badge")
            .AddTrack((_, v) => fill = v, AnimationCurve.Linear(1f, 0f, 1f));
        SpriteAnimation anim = panel.AddComponent<SpriteAnimation>(a => a.Clip = clip);

        Run(engine, 0.5f);

        Assert.Equal(-5f, panel.Transform.LocalPosition.Y, 3);
        Assert.Equal(1.2f, panel.Transform.LocalScale.X, 3);
        Assert.Equal(1.2f, panel.Transform.LocalScale.Y, 3);
        Assert.Equal(0.5f, sr.Color.A, 3);
        Assert.Equal(0.5f, fill, 3);

        // The clock would reach 1.5 s, past the end, so the values must settle on the last key of
        // each curve and not on the last step before it.
        Run(engine, 1f);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 5);
        Assert.Equal(1f, fill);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void SwitchedOffAndOnAnAnimationFindsItsTargetsAgain()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var panel = new GameObject(engine, "panel");
        var clip = new AnimationClip("fade", loop: false)
            .AddTrack(AnimationProperty.RendererAlpha, AnimationCurve.Linear(1f, 0f, 1f), "badge");
        panel.AddComponent<SpriteAnimation>(a => a.Clip = clip);
        Run(engine, 0.5f); // no badge yet: nothing to drive

        panel.SetActive(false);
        GameObject first = panel.CreateChild("badge");
        SpriteRenderer firstSprite = first.AddComponent<SpriteRenderer>();
        panel.SetActive(true);
        // Switching on again restarts the clip as well as the search for targets: 0.5 s gives
        // alpha 0.5, where carrying on from before would have reached 1.
        Run(engine, 0.5f);
        Assert.Equal(0.5f, firstSprite.Color.A, 3);

        // Replaced while off: the next play drives the new one.
        panel.SetActive(false);
        engine.DestroyImmediate(first);
        SpriteRenderer second = panel.CreateChild("badge").AddComponent<SpriteRenderer>();
        panel.SetActive(true);
        // 0.25 s is 12.5 steps, so 12 or 13 are run and alpha is 0.24 or 0.26; hence a range and
        // not an exact value.
        Run(engine, 0.25f);
        Assert.InRange(second.Color.A, 0.2f, 0.3f);
    }

    [Fact]
    public void EventsFireOncePerPassIncludingTimeZero()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var go = new GameObject(engine, "x");
        var hits = new List<string>();
        var clip = new AnimationClip("loop", Frames(5), 10f, loop: true)
            .AddEvent(0f, _ => hits.Add("start"))
            .AddEvent(0.25f, o => hits.Add(o.Name));
        go.AddComponent<SpriteAnimation>(a => a.Clip = clip);

        // Events fall at 0, 0.25, 0.5, 0.75 and 1 s of playback; the next, at 1.25 s, is not
        // reached. 0.25 lies between the steps at 0.24 and 0.26, so an event need not match a
        // step's time.
        Run(engine, 1.2f); // two and a bit passes of 0.5 s

        Assert.Equal(["start", "x", "start", "x", "start"], hits);
    }

    [Fact]
    public void CurveInterpolationModes()
    {
        Keyframe[] keys = [new(0f, 0f), new(1f, 10f)];
        Assert.Equal(2.5f, new AnimationCurve(keys).Evaluate(0.25f), 4);
        Assert.Equal(0f, new AnimationCurve(keys) { Interpolation = CurveInterpolation.Constant }.Evaluate(0.9f));
        // Smooth eases with 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10.
        // Constant keeps the left key until the next, and times outside the keys give the nearest
        // end value.
        Assert.Equal(1.5625f, new AnimationCurve(keys) { Interpolation = CurveInterpolation.Smooth }.Evaluate(0.25f), 4);
        Assert.Equal(10f, new AnimationCurve(keys).Evaluate(7f));
        Assert.Equal(0f, new AnimationCurve(keys).Evaluate(-1f));
    }
}
