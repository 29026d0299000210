using System.Numerics;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The running display of the run: coin and distance counters, the pause button, the shield, magnet,
/// double-coin and free-medkit indicators, the fuel gauge, the power-up menu with its four counts and
/// the play button. Everything is handed to the run manager and the runner as their scene values.
/// </summary>
public static class GameplayHud
{
    /// <summary>Anchored heights of the fuel gauge: in view, and parked above the top edge.</summary>
    public const float GaugeShown = 0f;
    public const float GaugeHidden = 300f;

    /// <summary>Anchored x of the power-up menu, a column on the left edge behind the runner: hidden past the edge, and in.</summary>
    public const float MenuHidden = -300f;
    public const float MenuShown = 30f;

    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color FuelColour = Color.FromBytes(0xFF, 0x8A, 0x1F);

    public static void Build(GameContext ctx, GameObject canvas, GameplayManager manager, Player runner)
    {
        UiArt ui = ctx.Art.Ui;
        Counters(ui, canvas, manager);
        // Kept from one run to the next, with the copies the pools keep of it.
        manager.addedCoin = ctx.RunTemplates.Get("added coin", typeof(GameplayHud), () => AddedCoinTemplate(canvas.Engine));
        Indicators(ui, canvas, manager);
        FuelGauge(ui, canvas, runner);
        PowerUpMenu(ui, canvas, manager);
        PlayButton(ui, canvas, manager);
        OfflineNoticeUi.Build(ctx, canvas, Bottom, OfflineNoticeUi.HudPosition);
    }

    private static void Counters(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        Image coins = Picture(canvas, "coins", ui.PanelDark, TopLeft, new Vector2(40f, -36f), new Vector2(420f, 150f), sliced: true);
        coins.Color = new Color(1f, 1f, 1f, 0.82f);
        Picture(coins.GameObject, "icon", ui.CoinIcon, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(104f, 104f))
            .RectTransform.Pivot = new Vector2(0f, 0.5f);
        manager._coinsText = Label(coins.GameObject, "count", "0", new Vector2(0f, 0.5f), new Vector2(150f, 4f), new Vector2(250f, 120f),
            86f, Gold, TextAnchor.MiddleLeft);
        manager._coinsText.NumberFormat = NumberText.Alone;
        manager._coinsText.RectTransform.Pivot = new Vector2(0f, 0.5f);

        // Where each coin's little "+1" floats up from.
        GameObject holder = Place(canvas, "coin holder", TopLeft, new Vector2(300f, -190f), new Vector2(200f, 100f));
        manager.coinHolder = holder.Transform;

        Image distance = Picture(canvas, "distance", ui.PanelDark, Top, new Vector2(0f, -36f), new Vector2(520f, 150f), sliced: true);
        distance.Color = new Color(1f, 1f, 1f, 0.82f);
        manager._scoreText = Label(distance.GameObject, "count", "0", Centre, new Vector2(0f, 4f), new Vector2(480f, 130f), 100f, Cream);
        manager._scoreText.NumberFormat = NumberText.Alone;

        // The run's keys are the runner's: the HUD's buttons take the pointer only, never a focus.
        GlyphButton(canvas, "pause", ui, UiGlyph.Pause, TopRight, new Vector2(-40f, -30f), 150f, manager.pauseGame).IsNavigable = false;
    }

    private static void Indicators(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        GameObject row = Place(canvas, "indicators", TopLeft, new Vector2(40f, -200f), new Vector2(700f, 96f));
        var shields = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            Image icon = Picture(row, i < 3 ? $"shield {i}" : "extra shield", ui.ShieldIcon, new Vector2(0f, 0.5f),
                new Vector2(48f + i * 92f, 0f), new Vector2(86f, 86f));
            shields[i] = icon.GameObject.AddComponent<Button>(b =>
            {
                b.IsNavigable = false;
                b.TargetGraphic = icon;
                b.DisabledColor = new Color(0.5f, 0.5f, 0.6f, 0.35f);
                b.Interactable = false;
            });
        }
        // The extra shield of Nero is always lit while it lasts.
        shields[3].Interactable = true;
        shields[3].GameObject.SetActive(false);
        manager.shieldsIcon = shields;

        manager.magnetIcon = Picture(row, "magnet on", ui.MagnetIcon, new Vector2(0f, 0.5f), new Vector2(440f, 0f), new Vector2(86f, 86f)).GameObject;
        manager.doubleCoinIcon = Picture(row, "double coin on", ui.DoubleCoinIcon, new Vector2(0f, 0.5f), new Vector2(532f, 0f), new Vector2(86f, 86f)).GameObject;
        manager.extraMedkit = Picture(row, "free medkit", ui.MedkitIcon, new Vector2(0f, 0.5f), new Vector2(624f, 0f), new Vector2(86f, 86f)).GameObject;
        manager.magnetIcon.SetActive(false);
        manager.doubleCoinIcon.SetActive(false);
        manager.extraMedkit.SetActive(false);
    }

    private static void FuelGauge(UiArt ui, GameObject canvas, Player runner)
    {
        // The holder slides between the two heights; the gauge hangs below its top, under the distance.
        GameObject holder = Place(canvas, "fuel", Top, new Vector2(0f, GaugeHidden), new Vector2(820f, 100f));
        GameObject gauge = Place(holder, "gauge", Top, new Vector2(0f, -190f), new Vector2(820f, 100f));
        // The word sits on a dark plate, as the counters do, so it reads on every map's sky.
        Image plate = Picture(gauge, "word plate", ui.PanelDark, new Vector2(0f, 0.5f), new Vector2(-14f, 0f), new Vector2(196f, 96f), sliced: true);
        plate.Color = new Color(1f, 1f, 1f, 0.82f);
        plate.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(plate.GameObject, "word", strings.getWord("Fuel"), Centre, Vector2.Zero, new Vector2(176f, 90f), 56f, Cream);
        Picture(gauge, "back", ui.ProgressBack, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(620f, 84f), sliced: true);
        Image fill = Picture(gauge, "fill", ui.ProgressFill, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(608f, 72f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.Color = FuelColour;
        runner.fuelGaugeParent = holder.GetComponent<RectTransform>();
        runner.fuelGauge = fill;
    }

    private static void PowerUpMenu(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        // A column on the left edge: the world there has already gone by, so it hides nothing ahead.
        GameObject menu = Place(canvas, "power ups", new Vector2(0f, 0.5f), new Vector2(MenuHidden, -110f), new Vector2(220f, 880f));
        menu.AddComponent<Image>(i =>
        {
            i.Sprite = ui.PanelDark;
            i.Type = ImageType.Sliced;
            i.Color = new Color(1f, 1f, 1f, 0.78f);
            i.RaycastTarget = false;
        });
        manager.shieldCount = Slot(ui, menu, "shield", ui.ShieldIcon, 0, manager.useShield);
        manager.doubleCoinCount = Slot(ui, menu, "double coin", ui.DoubleCoinIcon, 1, manager.useDoubleCoin);
        manager.magnetCount = Slot(ui, menu, "magnet", ui.MagnetIcon, 2, manager.userMagnet);
        manager.medkitCount = Slot(ui, menu, "medkit", ui.MedkitIcon, 3, null);

        RectTransform rect = menu.GetComponent<RectTransform>()!;
        var slideIn = new AnimationClip("PowerUpMenuIn", loop: false)
            .AddTrack((_, x) => rect.AnchoredPosition = new Vector2(x, -110f), AnimationCurve.EaseInOut(0.45f, MenuHidden, MenuShown))
            .AddEvent(0f, _ => manager.setMedkitCount());
        manager.pwrupMenu = menu.AddComponent<SpriteAnimation>(a =>
        {
            a.Clip = slideIn;
            a.PlayAutomatically = false;
        });
    }

    // One slot of the power-up menu: its picture (a button when the power-up is used from here) and its count.
    private static Text Slot(UiArt ui, GameObject menu, string name, Sprite icon, int index, Action? use)
    {
        var position = new Vector2(0f, -10f - index * 215f);
        var size = new Vector2(200f, 200f);
        GameObject slot = use is null
            ? Picture(menu, name, ui.Panel, Top, position, size, sliced: true).GameObject
            : Press(menu, name, ui.ButtonPurple, Top, position, size, use).GameObject;
        if (slot.GetComponent<Button>() is { } button)
            button.IsNavigable = false;
        Picture(slot, "icon", icon, Centre, new Vector2(0f, 24f), new Vector2(120f, 120f));
        Text count = Label(slot, "count", "", Bottom, new Vector2(0f, 18f), new Vector2(190f, 64f), 52f,
            use is null ? Ink : Color.White);
        count.NumberFormat = "X{0}";
        return count;
    }

    private static void PlayButton(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        // The ready screen is a focus scope of its own, so Enter, Space or a gamepad's A press play;
        // it goes as play is pressed, and from then on those keys are the runner's.
        FocusScope? ready = null;
        Button play = WordButton(canvas, "play", ui.ButtonOrange, strings.getWord("play"), Centre, new Vector2(0f, -80f),
            new Vector2(640f, 250f), () =>
            {
                ready?.Enabled = false;
                manager.startGameplay();
            });
        ready = play.GameObject.AddComponent<FocusScope>(s => s.DefaultSelection = play);
        var pulse = new AnimationClip("PlayButtonIdle")
            .AddTrack(AnimationProperty.LocalScale, new AnimationCurve(new(0f, 1f), new(0.6f, 1.07f), new(1.2f, 1f))
            {
                Interpolation = CurveInterpolation.Smooth,
            });
        CanvasGroup fade = play.GameObject.AddComponent<CanvasGroup>();
        var leave = new AnimationClip("PlayButtonAnimation", loop: false)
            .AddTrack(AnimationProperty.LocalScale, AnimationCurve.EaseInOut(0.3f, 1f, 1.4f))
            .AddTrack((_, a) => fade.Alpha = a, AnimationCurve.EaseInOut(0.3f, 1f, 0f));
        manager.playButtonAnim = play.GameObject.AddComponent<SpriteAnimation>(a =>
        {
            a.Clip = pulse;
            a.Clips.Add(leave);
            a.PlayAutomatically = false;
        });
    }

    /// <summary>The "+1" by the coin counter: a number with its shadow, rising and fading.</summary>
    private static GameObject AddedCoinTemplate(Engine engine)
    {
        GameObject element = GameObject.CreateTemplate(engine, "added coin");
        element.AddComponent<RectTransform>(r => r.Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(200f, 100f)));
        element.AddComponent<CanvasGroup>();
        foreach ((string name, Vector2 offset, Color colour) in new[]
                 {
                     ("shadow", new Vector2(58f, -5f), new Color(0.1f, 0.05f, 0.2f, 0.6f)),
                     ("number", new Vector2(54f, 0f), Gold),
                 })
        {
            GameObject child = element.CreateChild(name);
            child.AddComponent<RectTransform>(r => r.Set(Centre, Centre, Centre, offset, new Vector2(120f, 90f)));
            child.AddComponent<Text>(t =>
            {
                t.Value = "1";
                // One line: drawn from its buffer, the count makes no string.
                t.NumberFormat = NumberText.Alone;
                t.Wrap = false;
                t.FontSize = 70f;
                t.Color = colour;
                t.Alignment = TextAnchor.MiddleLeft;
                t.RaycastTarget = false;
            });
        }
        GameObject plus = element.CreateChild("plus");
        plus.AddComponent<RectTransform>(r => r.Set(Centre, Centre, Centre, new Vector2(-40f, 0f), new Vector2(60f, 90f)));
        plus.AddComponent<Text>(t =>
        {
            t.Value = "+";
            t.FontSize = 70f;
            t.Color = Gold;
            t.Alignment = TextAnchor.MiddleRight;
            t.RaycastTarget = false;
        });
        var rise = new AnimationClip("AddedCoin", loop: false)
            .AddTrack(AnimationProperty.LocalPositionY, AnimationCurve.Linear(1f, 0f, 120f))
            .AddTrack((obj, a) => obj.GetComponent<CanvasGroup>()!.Alpha = a, new AnimationCurve(new(0f, 1f), new(0.6f, 1f), new(1f, 0f)));
        element.AddComponent<SpriteAnimation>(a => a.Clip = rise);
        element.AddComponent<AddedScoreElement>();
        return element;
    }
}
