using System.Numerics;
using DisasterDash.Platform.Rendering;
using SkiaSharp;
using static DisasterDash.Game.Art.SkiaTextures;

namespace DisasterDash.Game.Art.Ui;

/// <summary>
/// Menu and HUD art: nine-sliced panels, popups, buttons and the progress bar (insets in
/// <see cref="Sprite.Border"/>), icons for the counters, glyphs for round buttons, and the boot logo.
/// </summary>
public sealed class UiArt : IArtSet
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private readonly Sprite[] _glyphs;

    internal UiArt()
    {
        Panel = Sliced("ui/panel", 160, 160, 40, c => UiPainter.Panel(c, 160, 160, ArtStyle.Cream, null, 0));
        PanelDark = Sliced("ui/panel_dark", 160, 160, 40, c => UiPainter.Panel(c, 160, 160, ArtStyle.Darken(ArtStyle.Purple, 0.3f), null, 0));
        Popup = WithBorder(DrawSprite("ui/popup", 240, 240, Centre, c => UiPainter.Panel(c, 240, 240, ArtStyle.Cream, ArtStyle.Orange, 64)),
            new SpriteBorder(40, 44, 40, 84));
        ButtonOrange = Buttons("ui/button_orange", 160, 100, ArtStyle.Orange);
        ButtonPurple = Buttons("ui/button_purple", 160, 100, ArtStyle.Purple);
        ButtonGreen = Buttons("ui/button_green", 160, 100, ArtStyle.Good);
        RoundButton = Buttons("ui/button_round", 112, 120, ArtStyle.Orange, round: true);
        ProgressBack = WithBorder(DrawSprite("ui/progress_back", 96, 48, Centre, c => UiPainter.BarBack(c, 96, 48)), new SpriteBorder(24, 20, 24, 20));
        ProgressFill = WithBorder(DrawSprite("ui/progress_fill", 96, 48, Centre, c => UiPainter.BarFill(c, 96, 48)), new SpriteBorder(24, 20, 24, 20));
        Padlock = Icon("ui/padlock", c => UiIconPainter.Padlock(c, 128));
        Tick = Icon("ui/tick", c => UiIconPainter.Tick(c, 128));
        Cross = Icon("ui/cross", c => UiIconPainter.Cross(c, 128));
        CoinIcon = Icon("ui/coin", c => Items.CoinPainter.Coin(c, 128, 0));
        GemIcon = Icon("ui/gem", c => Items.CoinPainter.Gem(c, 128));
        PowerIcon = Icon("ui/power", c => UiIconPainter.Power(c, 128));
        ShieldIcon = Icon("ui/shield", c => Items.PowerUpPainter.Shield(c, 128));
        MedkitIcon = Icon("ui/medkit", c => Items.PowerUpPainter.Medkit(c, 128));
        DoubleCoinIcon = Icon("ui/double_coin", c => Items.PowerUpPainter.DoubleCoin(c, 128));
        MagnetIcon = Icon("ui/magnet", c => Items.PowerUpPainter.Magnet(c, 128));
        UiGlyph[] kinds = Enum.GetValues<UiGlyph>();
        _glyphs = new Sprite[kinds.Length];
        foreach (UiGlyph g in kinds)
            _glyphs[(int)g] = DrawSprite($"ui/glyph_{g.ToString().ToLowerInvariant()}", 96, 96, Centre, c => UiIconPainter.Glyph(c, 96, g));
        SplashLogo = DrawSprite("ui/logo", 1024, 512, Centre, c => LogoPainter.Logo(c, 1024, 512));
        Shine = DrawSprite("ui/shine", 384, 512, Centre, c => LogoPainter.Shine(c, 384, 512));
        SplashBackdrop = DrawSprite("ui/splash_backdrop", 512, 288, Centre, c => LogoPainter.Backdrop(c, 512, 288));
        Groups =
        [
            new("panel", Panel), new("panel dark", PanelDark), new("popup", Popup),
            new("button orange", ButtonOrange.All), new("button purple", ButtonPurple.All), new("button green", ButtonGreen.All),
            new("button round", RoundButton.All), new("glyphs", _glyphs),
            new("progress", [ProgressBack, ProgressFill]),
            new("padlock tick cross", [Padlock, Tick, Cross]),
            new("counter icons", [CoinIcon, GemIcon, PowerIcon, ShieldIcon, MedkitIcon, DoubleCoinIcon, MagnetIcon]),
            new("splash logo", SplashLogo), new("shine", Shine), new("splash backdrop", SplashBackdrop),
        ];
    }

    /// <summary>A light panel, 160 px square, corners 40 px.</summary>
    public Sprite Panel { get; }

    /// <summary>A deep purple panel for overlays on top of the run.</summary>
    public Sprite PanelDark { get; }

    /// <summary>A panel with an orange header band for a title (top inset 84 px keeps the band unstretched in height).</summary>
    public Sprite Popup { get; }

    /// <summary>The main call-to-action button (play, buy).</summary>
    public ButtonArt ButtonOrange { get; }
    public ButtonArt ButtonPurple { get; }

    /// <summary>Confirm and reward buttons (revive, watch).</summary>
    public ButtonArt ButtonGreen { get; }

    /// <summary>A round button for a glyph (pause, home ...), not sliced.</summary>
    public ButtonArt RoundButton { get; }

    public Sprite ProgressBack { get; }

    /// <summary>Near-white fill meant to be tinted by the game; sits inside <see cref="ProgressBack"/> at the same size.</summary>
    public Sprite ProgressFill { get; }

    public Sprite Padlock { get; }
    public Sprite Tick { get; }
    public Sprite Cross { get; }
    public Sprite CoinIcon { get; }
    public Sprite GemIcon { get; }

    /// <summary>The lightning bolt of the power meter.</summary>
    public Sprite PowerIcon { get; }
    public Sprite ShieldIcon { get; }
    public Sprite MedkitIcon { get; }
    public Sprite DoubleCoinIcon { get; }
    public Sprite MagnetIcon { get; }

    /// <summary>The "Disaster Dash" title for the boot screen, 2:1.</summary>
    public Sprite SplashLogo { get; }

    /// <summary>A soft slanted streak that sweeps across the logo.</summary>
    public Sprite Shine { get; }

    /// <summary>The boot screen's backdrop, 16:9, meant to be stretched to the screen.</summary>
    public Sprite SplashBackdrop { get; }

    public IReadOnlyList<SpriteGroup> Groups { get; }

    /// <summary>The white glyph for a round button.</summary>
    public Sprite Glyph(UiGlyph glyph) => _glyphs[(int)glyph];

    private static Sprite Sliced(string name, int w, int h, int inset, Action<SKCanvas> draw) =>
        WithBorder(DrawSprite(name, w, h, Centre, draw), new SpriteBorder(inset, inset + (int)UiPainter.Lip, inset, inset));

    private static Sprite Icon(string name, Action<SKCanvas> draw) => DrawSprite(name, 128, 128, Centre, draw);

    private static ButtonArt Buttons(string name, int w, int h, SKColor color, bool round = false)
    {
        // Round buttons are not sliced; wide ones keep their rounded ends and lip.
        SpriteBorder border = round ? default : new SpriteBorder(36, 30, 36, 26);
        Sprite Face(string state, bool pressed, bool disabled) =>
            WithBorder(DrawSprite($"{name}_{state}", w, h, Centre, c => UiPainter.Button(c, w, h, color, pressed, disabled, round)), border);
        return new ButtonArt(Face("normal", false, false), Face("pressed", true, false), Face("disabled", false, true));
    }
}
