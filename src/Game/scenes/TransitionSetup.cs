using DisasterDash.Game.Art.Transitions;
using DisasterDash.Game.Screens;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Builds the scene-change overlay, one of the objects that live for the whole process: a canvas
/// above every screen with a full-screen image, the animator that plays the six cover and uncover
/// animations on its sprite renderer, the audio source of the two sounds, and <see cref="Transition"/>.
/// </summary>
public static class TransitionSetup
{
    /// <summary>Seconds of each cover clip. The screen counts as covered at half of it, and is clear half of it after the uncover starts.</summary>
    public const float ClipSeconds = 1.1f;

    /// <summary>Share of each half-clip the frames take; the rest holds the full (or empty) frame, so the half-way mark always finds it.</summary>
    public const float FramesShareOfHalf = 0.8f;

    /// <summary>Drawn above every screen's canvas.</summary>
    public const int CanvasOrder = 10_000;

    /// <summary>Cover state, uncover state and cover clip name of each animation, in the order of <see cref="Transitions"/>.</summary>
    private static readonly (string Cover, string Uncover, string Clip)[] Names =
    [
        ("center_orange", "center_orange 0", "centerSplash_orange"),
        ("center_purple", "center_purple 0", "centerSplash_purple"),
        ("side_orange", "side_orange 0", "sideEntery_orange"),
        ("side_purple", "side_purple 0", "sideEntery_purple"),
        ("radial_orange", "radial_orange 0", "radialEntery_orange"),
        ("radial_purple", "radial_purple 0", "radialEntery_purple"),
    ];

    /// <summary>The overlay of this world, created on first call; later calls return it.</summary>
    public static Transition Ensure(GameContext context)
    {
        Engine engine = context.Engine;
        if (Transition.Instance() is { IsDestroyed: false } live && live.Engine == engine)
            return live;
        return engine.Objects.FindObjectOfType<Transition>() ?? Create(engine, context.Art.Transitions, context.Sound);
    }

    private static Transition Create(Engine engine, TransitionArt art, SoundLibrary sound)
    {
        // The overlays drawn ahead are drawn off the main thread now, before the first change; one played
        // before its drawing is done is drawn when it starts.
        _ = art.DrawAsync();
        AnimatorController controller = Controller(art);
        AudioClip cover = sound.Effect(SoundEffectKind.TransitionCover);
        AudioClip uncover = sound.Effect(SoundEffectKind.TransitionUncover);
        return engine.Build(() =>
        {
            var overlay = new GameObject(engine, "Transition");
            overlay.AddComponent<RectTransform>();
            overlay.AddComponent<Canvas>(c => c.SortingOrder = CanvasOrder);
            overlay.AddComponent<Image>(i =>
            {
                // Shown only while a change is under way; meanwhile it also keeps taps off the screens below.
                i.Enabled = false;
                i.RaycastTarget = true;
            });
            // The animator draws into this renderer; the image carries its frame over the UI, so the
            // renderer itself stays invisible in the world.
            overlay.AddComponent<SpriteRenderer>(s =>
            {
                s.Enabled = false;
                s.Color = Color.Clear;
            });
            overlay.AddComponent<Animator>(a => a.Controller = controller);
            overlay.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
            Transition transition = overlay.AddComponent<Transition>(t =>
            {
                t.playClip = cover;
                t.rewindClip = uncover;
                t.overlays = art;
            });
            SceneManager.DontDestroyOnLoad(overlay);
            return transition;
        });
    }

    private static AnimatorController Controller(TransitionArt art)
    {
        var controller = new AnimatorController("transition");
        controller.AddState("idle", null);
        float frameRate = TransitionArt.FrameCount / (ClipSeconds * 0.5f * FramesShareOfHalf);
        for (int i = 0; i < Names.Length; i++)
        {
            TransitionOverlay overlay = art.Overlays[i];
            var coverClip = new AnimationClip(Names[i].Clip, overlay.Cover, frameRate, loop: false) { Length = ClipSeconds };
            var uncoverClip = new AnimationClip(Names[i].Clip + " out", overlay.Uncover, frameRate, loop: false);
            controller.AddState(Names[i].Cover, coverClip);
            controller.AddState(Names[i].Uncover, uncoverClip);
        }
        return controller;
    }
}
