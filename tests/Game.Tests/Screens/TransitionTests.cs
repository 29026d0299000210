/*
 * Checks the overlay that hides a change of scene, using scenes that count their builds and can
 * hold their load back at a gate. A request covers the screen and loads the scene. The switch
 * waits until the cover has played and the load is ready, and the same animation then uncovers the
 * new scene. The tests move game time with Wait and give the loading its turn with LetLoadPrepare.
 * They read the animator's state, where a name ending in " 0" is the uncovering half. The overlay
 * and Globals are static, so both are reset after each test.
 */
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>Scene changes behind the overlay: one at a time, switched over only when covered and loaded, then uncovered.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// The tests count on a cover or an uncover being over after this time: a little later
    /// isPlaying is false.
    /// </summary>
    private const float Half = TransitionSetup.ClipSeconds / 2;

    /// <summary>
    /// The order counts: an index here also picks the artwork in Overlays, and the last entry is
    /// the one that is not drawn.
    /// </summary>
    private static readonly string[] CoverStates = ["center_orange", "center_purple", "side_orange", "side_purple", "radial_orange", "radial_purple"];

    public TransitionTests() => Globals.ResetForTests();

    public void Dispose()
    {
        Globals.ResetForTests();
        Transition.ResetForTests();
    }

    [Fact]
    public void A_request_while_busy_is_dropped_and_exactly_one_load_runs()
    {
        var world = new TransitionWorld();
        // The gate keeps scene 4 from finishing its load until SetResult is called.
        world.Scenes[4].Gate = new TaskCompletionSource();

        world.Overlay.loadScene(4);
        world.Step();
        world.Overlay.loadScene(7);
        world.Wait(Half + 0.1f);
        Assert.False(world.Overlay.isPlaying);
        // The cover is over but the load still waits, so isPlaying is false while the overlay is
        // busy. Requests have to be dropped in this state too.
        world.Overlay.loadScene(7);
        world.Overlay.loadScene(1);

        world.Scenes[4].Gate!.SetResult();
        world.LetLoadPrepare();
        world.Wait(Half + 0.1f);

        Assert.False(world.Overlay.IsBusy);
        Assert.Equal(4, world.Engine.Scenes.ActiveSceneIndex);
        // Scene 1 was built when the world started, scene 4 by the accepted request, and scene 7
        // not at all.
        Assert.Equal((1, 1, 0), (world.Scenes[1].Builds, world.Scenes[4].Builds, world.Scenes[7].Builds));
        Assert.False(world.Engine.Scenes.IsLoading);
        Assert.Equal(1, Plays(world, SoundEffectKind.TransitionCover));
        Assert.Equal(1, Plays(world, SoundEffectKind.TransitionUncover));
    }

    [Fact]
    public void A_load_ready_early_waits_for_half_the_cover_then_uncovers_with_the_same_animation()
    {
        var world = new TransitionWorld();
        world.Overlay.loadScene(7);
        string cover = world.StateName;
        world.Step();
        world.LetLoadPrepare();

        world.Wait(Half - 0.1f);
        Assert.Equal(1, world.Engine.Scenes.ActiveSceneIndex);
        Assert.True(world.Overlay.isPlaying);

        // This brings the time to 0.05 s past the half, when the switch is due.
        world.Wait(0.15f);
        Assert.Equal(7, world.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(cover + " 0", world.StateName);
        Assert.True(world.Overlay.isPlaying);
    }

    [Fact]
    public void A_slow_load_keeps_the_screen_covered_on_the_last_frame_until_it_is_ready()
    {
        var world = new TransitionWorld();
        world.Scenes[7].Gate = new TaskCompletionSource();
        Image image = world.Overlay.GetComponent<Image>()!;
        SpriteRenderer sp = world.Overlay.GetComponent<SpriteRenderer>()!;
        Assert.False(image.Enabled || sp.Enabled);

        world.Overlay.loadScene(7);
        // The state is read straight after the request, while it still names the cover and so can
        // be found in CoverStates.
        TransitionOverlay art = world.Context.Art.Transitions.Overlays[Array.IndexOf(CoverStates, world.StateName)];
        // The two extra seconds go well past the end of the cover, so what shows now is the
        // waiting state.
        world.Wait(Half + 2f);

        Assert.False(world.Overlay.isPlaying);
        Assert.True(image.Enabled);
        Assert.Same(art.Cover[^1], image.Sprite);
        Assert.Equal(1, world.Engine.Scenes.ActiveSceneIndex);

        world.Scenes[7].Gate!.SetResult();
        world.LetLoadPrepare();
        world.Step();
        Assert.Equal(7, world.Engine.Scenes.ActiveSceneIndex);
        Assert.True(image.Enabled && world.Overlay.isPlaying);

        world.Wait(Half + 0.05f);
        Assert.False(image.Enabled || sp.Enabled || world.Overlay.IsBusy);
        // The image is switched off but keeps a sprite from the uncovering, so the overlay did not
        // return to its cover.
        Assert.Contains(image.Sprite, art.Uncover);
    }

    [Fact]
    public void Over_many_changes_the_five_first_animations_share_the_draw_and_the_purple_sweep_never_comes()
    {
        // A fixed seed makes the draw repeatable. Five animations over 250 changes give about 50
        // each, and the check allows 30 to 70.
        var world = new TransitionWorld(seed: 11);
        var counts = new Dictionary<string, int>();
        const int changes = 250;
        for (int i = 0; i < changes; i++)
        {
            world.Overlay.loadScene(1);
            counts[world.StateName] = counts.GetValueOrDefault(world.StateName) + 1;
            world.GoTo(1);
        }

        Assert.Equal(CoverStates[..5].Order(), counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 30, 70));
        // One build comes from the start of the world and one from each change, so loadScene and
        // GoTo together make a single change per round.
        Assert.Equal(changes + 1, world.Scenes[1].Builds);
    }

    [Fact]
    public void Reloading_the_active_scene_runs_a_whole_change_with_each_sound_once()
    {
        var world = new TransitionWorld();
        world.GoTo(1);

        // The first build is the one at the start. Asking for the active scene builds it a second
        // time instead of doing nothing.
        Assert.Equal(2, world.Scenes[1].Builds);
        Assert.Equal(1, Plays(world, SoundEffectKind.TransitionCover));
        Assert.Equal(1, Plays(world, SoundEffectKind.TransitionUncover));
        Assert.EndsWith(" 0", world.StateName);
    }

    [Fact]
    public void The_overlay_outlives_every_scene_and_stays_the_one()
    {
        var world = new TransitionWorld();
        world.GoTo(4);
        world.GoTo(7);

        Assert.Same(world.Overlay, Transition.Instance());
        // Ensure hands back the overlay that exists and does not make a second one.
        Assert.Same(world.Overlay, TransitionSetup.Ensure(world.Context));
        Assert.False(world.Overlay.IsDestroyed);
        Assert.Null(world.Engine.Objects.Find("content of 1"));
        Assert.Null(world.Engine.Objects.Find("content of 4"));
        Assert.NotNull(world.Engine.Objects.Find("content of 7"));
        Assert.All(Enum.GetValues<Transitions>(), t => Assert.Equal(TransitionSetup.ClipSeconds, world.Overlay.LengthOf(t)));
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_not_covered_for()
    {
        var world = new TransitionWorld();
        world.Overlay.loadScene(5);
        world.Wait(0.2f);

        Assert.False(world.Overlay.IsBusy);
        Assert.False(world.Overlay.GetComponent<Image>()!.Enabled);
        // The request is turned down before the cover starts, so not even its sound is played.
        Assert.Empty(world.Recorder.PlayedClipNames);
    }

    [Fact]
    public void Without_its_clips_the_overlay_clears_at_once_and_the_change_still_happens()
    {
        // The instance is cleared first so that the bare overlay built below can take its place.
        Transition.ResetForTests();
        var engine = new Engine(5) { RethrowExceptions = true };
        engine.Scenes.Register(new TransitionWorld.CountingScene(1));
        engine.Scenes.Register(new TransitionWorld.CountingScene(7));
        engine.Scenes.LoadScene(1);
        var controller = new AnimatorController("bare");
        // The states carry the usual names but no clip, so there is no animation to wait for.
        foreach (string state in CoverStates)
        {
            controller.AddState(state, null);
            controller.AddState(state + " 0", null);
        }
        Transition overlay = engine.Build(() =>
        {
            var go = new GameObject(engine, "bare overlay");
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>();
            go.AddComponent<Image>(i => i.Enabled = false);
            go.AddComponent<SpriteRenderer>(s => s.Enabled = false);
            go.AddComponent<Animator>(a => a.Controller = controller);
            go.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
            SceneManager.DontDestroyOnLoad(go);
            return go.AddComponent<Transition>();
        });
        engine.Step(TransitionWorld.Frame);

        overlay.loadScene(7);
        engine.Step(TransitionWorld.Frame);
        Assert.False(overlay.isPlaying);
        // The load gets ready in real time. Steps of 0 let the engine notice it without moving
        // game time, for ten seconds at most.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            engine.Step(0f);
            return engine.Scenes.ActiveSceneIndex == 7;
        }, TimeSpan.FromSeconds(10)));
        // One frame is enough to clear the overlay, as the uncovering has no clip either.
        engine.Step(TransitionWorld.Frame);

        Assert.False(overlay.IsBusy || overlay.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// Counts the starts of an effect by the name of its clip, so the sounds of covering and
    /// uncovering can be told apart.
    /// </summary>
    private static int Plays(TransitionWorld world, SoundEffectKind kind) =>
        world.Recorder.Count(AudioRecordKind.Play, world.Context.Sound.Effect(kind).Name);
}
