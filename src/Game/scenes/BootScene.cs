using System.Numerics;
using DisasterDash.Game.Art;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 0, the boot: the splash (backdrop, the logo and three runners popping in, two shines,
/// the progress bar), the message shown while the server cannot be reached, and the objects that live
/// for the whole process (the cloud controller with the menu music, the transition overlay, the
/// adverts). Its first frame waits only for the splash's own pictures; the rest is made while it plays.
/// </summary>
public sealed class BootScene(GameContext context) : ISceneBuilder
{
    public const int Index = 0;

    /// <summary>The splash's timings (seconds).</summary>
    public const float ScaleTime = 0.45f;
    public const float Delay = 1f;
    public const float ConnectionTimeout = 5f;
    public const int ShineSpeed = 2;
    public const float FillBarSpeed = 2.5f;
    public const float RetrySeconds = 5f;
    public const float ReadTimeout = 8f;

    private static readonly players[] Runners = [players.Bob, players.Orei, players.Max];

    public int BuildIndex => Index;
    public string Name => "boot";

    // Only what the splash shows. What the process keeps beyond the splash is made after its first frame (BootSetUp).
    public Task PrepareAsync(CancellationToken cancellationToken) => PrepareSplashAsync(context.Art, cancellationToken);

    /// <summary>
    /// Draws what the splash shows, the UI and three runners standing, side by side. The window starts
    /// it while it opens, beside the embedded cloud service; the boot's own preparation then finds it done.
    /// </summary>
    public static Task PrepareSplashAsync(ArtLibrary art, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(art);
        return Parallel.ForEachAsync(SplashJobs(art), new ParallelOptions { CancellationToken = cancellationToken }, (job, _) =>
        {
            job();
            return ValueTask.CompletedTask;
        });
    }

    private static IEnumerable<Action> SplashJobs(ArtLibrary art)
    {
        yield return () => _ = art.Ui;
        foreach (players who in Runners)
            yield return () => _ = art.Still(who);
    }

    public void Build(Engine engine)
    {
        // The controller is there from the first frame; its menu music comes with the rest.
        if (context.Cloud is { } cloud)
            CloudSetup.CreateWithoutMusic(context, cloud);
        UiArt ui = context.Art.Ui;

        (GameObject canvas, Image backdrop) = MenuScreen.Open(engine, ui);
        BootSetUp setUp = canvas.AddComponent<BootSetUp>(b => b.context = context);
        var splash = canvas.AddComponent<splashController>(s =>
        {
            s.scaleTime = ScaleTime;
            s.ease = Ease.OutBack;
            s.delay = Delay;
            s.connectionTimeout = ConnectionTimeout;
            s.shineSpeed = ShineSpeed;
            s.fillbarspeed = FillBarSpeed;
            s.retrySeconds = RetrySeconds;
            s.readTimeout = ReadTimeout;
            s.preferences = context.Prefs;
            s.health = context.Cloud;
            s.forcedLanguage = context.Options.Language;
            s.menuScene = ShortcutTarget() ?? MainMenuScene.Index;
            s.guestForShortcut = ShortcutTarget() is not null;
            s.setUp = setUp.Done;
        });

        splash.background = backdrop;
        (RectTransform logo, RectTransform shine) = Logo(canvas, ui);
        splash.shine = shine;
        splash.images = [logo, .. RunnersRow(canvas)];
        (splash.fillbar, splash.stay_Shine) = Bar(canvas, ui);
        (splash.problemPanel, splash.retryButton) = Problem(canvas, ui);
        canvas.AddComponent<FocusScope>(f => f.DefaultSelection = splash.retryButton);
    }

    /// <summary>The scene a --scene start goes to in place of the menu (null for a plain start).</summary>
    private int? ShortcutTarget() =>
        context.Options.StartScene is int n && n != Index && n != SignInScene.Index ? n : null;

    // The logo, with the first shine sweeping across it inside its rectangle.
    private static (RectTransform Logo, RectTransform Shine) Logo(GameObject canvas, UiArt ui)
    {
        Image logo = Picture(canvas, "logo", ui.SplashLogo, Centre, new Vector2(0f, 230f), new Vector2(1400f, 700f));
        GameObject window = Place(logo.GameObject, "shine window", Centre, Vector2.Zero, new Vector2(1400f, 700f));
        window.AddComponent<RectMask>();
        Image shine = Picture(window, "shine", ui.Shine, Centre, new Vector2(-splashController.ShineReach, 0f), new Vector2(420f, 700f));
        shine.Color = new Color(1f, 1f, 1f, 0.55f);
        return (logo.RectTransform, shine.RectTransform);
    }

    private IEnumerable<RectTransform> RunnersRow(GameObject canvas)
    {
        float[] xs = [-1000f, 760f, 1060f];
        float[] sizes = [520f, 520f, 380f];
        for (int i = 0; i < Runners.Length; i++)
        {
            Sprite frame = context.Art.Still(Runners[i]);
            Image runner = Picture(canvas, "runner " + Catalogue.CharacterKey(Runners[i]), frame, Centre, new Vector2(xs[i], -120f - i * 40f),
                new Vector2(sizes[i] * 224f / 192f, sizes[i]));
            yield return runner.RectTransform;
        }
    }

    // The progress bar, its fill and the second shine, kept inside the bar.
    private static (Image Fill, RectTransform Shine) Bar(GameObject canvas, UiArt ui)
    {
        Vector2 size = new(1400f, 96f);
        Image back = Picture(canvas, "fillbar back", ui.ProgressBack, Centre, new Vector2(0f, -470f), size, sliced: true);
        Image fill = Picture(back.GameObject, "fillbar", ui.ProgressFill, Centre, Vector2.Zero, size);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.FillAmount = 0f;
        GameObject window = Place(back.GameObject, "shine window", Centre, Vector2.Zero, size);
        window.AddComponent<RectMask>();
        Image shine = Picture(window, "stay shine", ui.Shine, Centre, new Vector2(-splashController.StayShineReach, 0f), new Vector2(120f, 160f));
        shine.Color = new Color(1f, 1f, 1f, 0.6f);
        Label(canvas, "please wait", strings.getWord("please wait"), Centre, new Vector2(0f, -630f), new Vector2(1400f, 90f), 58f, Cream);
        return (fill, shine.RectTransform);
    }

    // Shown while the boot cannot go on: what is wrong, that it keeps trying, and a button to try now.
    private static (GameObject Panel, Button Retry) Problem(GameObject canvas, UiArt ui)
    {
        Image card = Picture(canvas, "problem", ui.Popup, Centre, new Vector2(0f, -350f), new Vector2(1900f, 460f), sliced: true);
        card.RaycastTarget = true;
        GameObject panel = card.GameObject;
        Label(panel, "title", strings.getWord("Something went wrong"), Top, Vector2.Zero, new Vector2(1700f, 62f), 46f, Color.White);
        Label(panel, "unreachable", ScreenWords.Get(ScreenWords.ServerUnreachable), Top, new Vector2(0f, -95f), new Vector2(1780f, 100f), 66f, Ink);
        Label(panel, "trying again", ScreenWords.Get(ScreenWords.TryingAgain), Top, new Vector2(0f, -190f), new Vector2(1780f, 80f), 50f, Ink);
        Button retry = WordButton(panel, "retry", ui.ButtonGreen, ScreenWords.Get(ScreenWords.TryAgain), Bottom, new Vector2(0f, 30f),
            new Vector2(620f, 150f), () => { });
        return (panel, retry);
    }
}
