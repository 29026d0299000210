using System.Collections;
using DisasterDash.Game.Art.Transitions;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The one way to change scene: covers the screen with an animated overlay, loads the next scene
/// behind it, switches over once the screen is covered and the load is ready, and uncovers the new
/// scene. Lives for the whole process; a request while a change is under way is dropped.
/// </summary>
public sealed class Transition : Component
{
    private static Transition? instance;

    public AudioSource? audioJungle;

    /// <summary>Sound of the cover and of the uncover (scene values).</summary>
    public AudioClip? playClip;
    public AudioClip? rewindClip;

    public Animator? animator;

    private int centerOrange, centerPurple, sideOrange, sidePurple, radialOrange, radialPurple;
    private int centerOrangeR, centerPurpleR, sideOrangeR, sidePurpleR, radialOrangeR, radialPurpleR;
    private float centerOrangelength, centerPurplelength, sideOrangelength, sidePurplelength, radialOrangelength, radialPurplelength;

    /// <summary>
    /// The overlays' art (given by the set-up): each change plays the one chosen a change ahead and has
    /// the next change's drawn under its cover. Null plays the overlay drawn for the change itself.
    /// </summary>
    internal TransitionArt? overlays;

    private SpriteRenderer? sp;
    private Image? image;

    // From the request until the uncover's busy half has passed: one scene change at a time.
    private bool _changing;

    /// <summary>True while a cover or an uncover animation is in its first half.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True from an accepted request until the new scene is uncovered far enough to be used.</summary>
    public bool IsBusy => _changing || isPlaying;

    /// <summary>The scene load under way, until its switch-over is released.</summary>
    internal SceneLoadOperation? PendingLoad { get; private set; }

    /// <summary>The singleton; null before the overlay exists.</summary>
    public static Transition? Instance() => instance;

    protected override void Awake()
    {
        // The first overlay of this world stays the one.
        if (instance is null || instance.IsDestroyed || instance.Engine != Engine)
            instance = this;
    }

    protected override void Start()
    {
        audioJungle = GetComponent<AudioSource>();
        sp = GetComponent<SpriteRenderer>();
        image = GetComponent<Image>();
        animator = GetComponent<Animator>();

        centerOrange = Animator.StringToHash("center_orange");
        centerPurple = Animator.StringToHash("center_purple");
        sideOrange = Animator.StringToHash("side_orange");
        sidePurple = Animator.StringToHash("side_purple");
        radialOrange = Animator.StringToHash("radial_orange");
        radialPurple = Animator.StringToHash("radial_purple");
        centerOrangeR = Animator.StringToHash("center_orange 0");
        centerPurpleR = Animator.StringToHash("center_purple 0");
        sideOrangeR = Animator.StringToHash("side_orange 0");
        sidePurpleR = Animator.StringToHash("side_purple 0");
        radialOrangeR = Animator.StringToHash("radial_orange 0");
        radialPurpleR = Animator.StringToHash("radial_purple 0");

        if (animator?.Controller is not AnimatorController controller)
            return;
        foreach (AnimationClip clip in controller.AnimationClips)
        {
            switch (clip.Name)
            {
                case "centerSplash_orange": centerOrangelength = clip.Length; break;
                case "centerSplash_purple": centerPurplelength = clip.Length; break;
                case "sideEntery_orange": sideOrangelength = clip.Length; break;
                case "sideEntery_purple": sidePurplelength = clip.Length; break;
                case "radialEntery_orange": radialOrangelength = clip.Length; break;
                case "radialEntery_purple": radialPurplelength = clip.Length; break;
            }
        }
    }

    protected override void Update()
    {
        if (isPlaying && image is not null && sp is not null)
            image.Sprite = sp.Sprite;
    }

    /// <summary>Changes to the scene of build index <paramref name="index"/>; ignored while a change is under way.</summary>
    public void loadScene(int index)
    {
        if (IsBusy)
            return;
        if (!Engine.Scenes.IsRegistered(index))
        {
            Log.Warning($"there is no scene {index} to go to");
            return;
        }
        _changing = true;
        StartCoroutine(intent(index));
    }

    /// <summary>Seconds of the cover clip of one animation (0 when the overlay has no such clip).</summary>
    public float LengthOf(Transitions stat) => stat switch
    {
        Transitions.centerOrange => centerOrangelength,
        Transitions.centerPurple => centerPurplelength,
        Transitions.sideOrange => sideOrangelength,
        Transitions.sidePurple => sidePurplelength,
        Transitions.radialOrange => radialOrangelength,
        _ => radialPurplelength,
    };

    private IEnumerator intent(int sceneIndex)
    {
        // Five candidates: the purple sweep is kept out of the draw. The draw picks the change after this
        // one, so that its overlay is drawn ahead; this one plays the overlay drawn for it.
        int drawn = Engine.Random.Range(0, TransitionArt.PlayedCount);
        var r = (Transitions)(overlays?.TakeNext(drawn).Index ?? drawn);
        play(r, out _);
        SceneLoadOperation load = Engine.Scenes.LoadSceneAsync(sceneIndex);
        load.AllowSceneActivation = false;
        PendingLoad = load;
        while (load.Progress < 0.9f)
            yield return null;
        while (isPlaying)
            yield return null;
        load.AllowSceneActivation = true;
        PendingLoad = null;
        rewind(r);
    }

    private void play(Transitions stat, out float clipLength)
    {
        if (image is not null)
            image.Enabled = true;
        if (sp is not null)
            sp.Enabled = true;
        PlaySound(playClip);
        isPlaying = true;
        animator?.Play(CoverState(stat), 0f);
        // The overlay shows this change's first frame from now on, never the last change's, whose picture
        // may be given to the next change's overlay.
        if (overlays is not null && image is not null && sp is not null)
            image.Sprite = sp.Sprite = overlays.Overlays[(int)stat].Cover[0];
        clipLength = LengthOf(stat);
        Invoke(nameof(notplaing), clipLength * 0.5f);
    }

    private void rewind(Transitions stat)
    {
        PlaySound(rewindClip);
        isPlaying = true;
        animator?.Play(UncoverState(stat), 0f);
        float t = LengthOf(stat) * 0.5f;
        Invoke(nameof(notplaing), t);
        Invoke(nameof(disableSP), t);
    }

    private void notplaing() => isPlaying = false;

    private void disableSP()
    {
        if (image is not null)
            image.Enabled = false;
        if (sp is not null)
            sp.Enabled = false;
        _changing = false;
    }

    private void PlaySound(AudioClip? clip)
    {
        if (audioJungle is null || clip is null)
            return;
        audioJungle.Clip = clip;
        audioJungle.Play();
    }

    private int CoverState(Transitions stat) => stat switch
    {
        Transitions.centerOrange => centerOrange,
        Transitions.centerPurple => centerPurple,
        Transitions.sideOrange => sideOrange,
        Transitions.sidePurple => sidePurple,
        Transitions.radialOrange => radialOrange,
        _ => radialPurple,
    };

    private int UncoverState(Transitions stat) => stat switch
    {
        Transitions.centerOrange => centerOrangeR,
        Transitions.centerPurple => centerPurpleR,
        Transitions.sideOrange => sideOrangeR,
        Transitions.sidePurple => sidePurpleR,
        Transitions.radialOrange => radialOrangeR,
        _ => radialPurpleR,
    };

    /// <summary>Forgets the singleton, so each test world makes its own.</summary>
    internal static void ResetForTests() => instance = null;
}
