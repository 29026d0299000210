/*
 * Builds the options screen around one optionController, which is added to the canvas before any
 * control because the buttons bind directly to its methods. Settings and Account then create the
 * controls on a shared card and store the texts and images that show state in the controller's
 * fields. The layout holds no setting values itself: switch labels and the player name start
 * empty, and the language marks start hidden. Horizontal positions of the two columns go through
 * Side, so they swap halves in Arabic.
 */
using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;
using static DisasterDash.Game.Scenes.MenuScreen;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 6, the options: a card with the settings on the leading half (language, music, sounds,
/// full screen, reduced motion) and the account on the other (name, linked accounts, log-out).
/// </summary>
public sealed class OptionsScene(GameContext context) : ISceneBuilder
{
    public const int Index = 6;

    private static readonly Vector2 CardSize = new(2300f, 1140f);
    private static readonly Vector2 SwitchSize = new(330f, 130f);

    // The words beside the switches and in the account column end short of the buttons' focus rings.
    private const float RowLabelWidth = 460f;
    /// <summary>
    /// Centred on 560, the column spans 210 to 910. The Arabic language button, the settings
    /// control reaching furthest this way, ends at -40 + 165 = 125, so 85 units stay free between
    /// the halves.
    /// </summary>
    private const float AccountWidth = 700f;

    // Rows of the settings column, from the card's centre.
    private static readonly float[] RowY = [370f, 190f, 10f, -170f, -350f];

    public int BuildIndex => Index;
    public string Name => "options";

    public Task PrepareAsync(CancellationToken cancellationToken) => Task.Run(() => _ = context.Art.Ui, cancellationToken);

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;
        GameObject canvas = Open(engine, ui).Canvas;
        // Only the sprites and preferences are set here. The state fields stay unassigned until
        // Settings and Account run below, so code that touches them must not run during this step.
        optionController options = canvas.AddComponent<optionController>(o =>
        {
            o.tick = ui.Tick;
            o.x = ui.Cross;
            // Both arrays hold the normal face at index 0 and the pressed face at index 1; keep
            // the two in the same order.
            o.switchOn = [ui.ButtonGreen.Normal, ui.ButtonGreen.Pressed];
            o.switchOff = [ui.ButtonPurple.Normal, ui.ButtonPurple.Pressed];
            o.preferences = context.Prefs;
        });
        Header(canvas, ui, strings.getWord("options"), options.toMainMenu);

        // The card is the parent of both columns, so their coordinates are measured from its
        // centre, which sits 70 units below the canvas centre.
        Image card = Picture(canvas, "card", ui.Panel, Centre, new Vector2(0f, -70f), CardSize, sliced: true);
        Selectable first = Settings(card.GameObject, ui, options);
        Account(card.GameObject, ui, options);
        // Scope needs the control returned by Settings, so it can only follow the card's contents.
        Scope(canvas, first, options.toMainMenu);
        options.logoutQuestion = PopupKit.Confirm(ui, canvas, "log out popup");
    }

    /// <summary>The settings column; returns the control the focus starts on (the current language).</summary>
    private static Selectable Settings(GameObject card, UiArt ui, optionController options)
    {
        RowLabel(card, "language label", strings.getWord("language"), RowY[0]);
        Button english = WordButton(card, "english", ui.ButtonPurple, "English", Centre, new Vector2(Side(-420f), RowY[0]),
            SwitchSize, () => options.changeLanguage(false));
        // Each language is named in its own script whatever the current language is. The Arabic
        // name is therefore shaped directly, since Word would return the English text while the
        // game runs in English.
        Button arabic = WordButton(card, "arabic", ui.ButtonPurple, ArabicShaper.Fix("العربية"), Centre,
            new Vector2(Side(-40f), RowY[0]), SwitchSize, () => options.changeLanguage(true));
        options.englishStat = Mark(english, ui);
        options.arabicStat = Mark(arabic, ui);

        GlyphRow(card, ui, "music", UiGlyph.Music, RowY[1]);
        options.musicStat = Switch(card, ui, "music switch", RowY[1], options.toggleMusic);
        GlyphRow(card, ui, "sounds", UiGlyph.Sound, RowY[2]);
        options.soundStat = Switch(card, ui, "sounds switch", RowY[2], options.toggleSounds);
        RowLabel(card, "full screen label", Word("Full screen", "ملء الشاشة"), RowY[3]);
        options.fullScreenStat = Switch(card, ui, "full screen switch", RowY[3], options.toggleFullScreen);
        RowLabel(card, "reduced motion label", Word("Reduced motion", "تقليل الحركة"), RowY[4]);
        options.reducedMotionStat = Switch(card, ui, "reduced motion switch", RowY[4], options.toggleReducedMotion);
        return Globals.isArabic ? arabic : english;
    }

    private static void Account(GameObject card, UiArt ui, optionController options)
    {
        // Mirrored once here, then shared by every item of the column: 560 in English, -560 in
        // Arabic.
        float column = Side(560f);
        Label(card, "username label", strings.getWord("USERNAME"), Centre, new Vector2(column, 380f), new Vector2(AccountWidth, 90f), 60f, Ink);
        options.playerName = ShrinkToFit(Label(card, "player name", "", Centre, new Vector2(column, 280f), new Vector2(AccountWidth, 110f), 84f, Ink));

        Label(card, "link label", strings.getWord("link your accounts"), Centre, new Vector2(column, 130f), new Vector2(AccountWidth, 90f), 60f,
            Ink);
        options.googleLinkStat = LinkRow(card, "Google", new Vector2(column, 30f), ui);
        options.facebookLinkStat = LinkRow(card, "Facebook", new Vector2(column, -80f), ui);

        WordButton(card, "log out", ui.ButtonOrange, strings.getWord("Log out"), Centre, new Vector2(column, -330f),
            new Vector2(520f, 160f), options.askLogout);
    }

    private static void RowLabel(GameObject card, string name, string text, float y) =>
        ShrinkToFit(Label(card, name, text, Centre, new Vector2(Side(-860f), y), new Vector2(RowLabelWidth, 110f), 64f, Ink, Leading));

    private static void GlyphRow(GameObject card, UiArt ui, string name, UiGlyph glyph, float y)
    {
        Image icon = Picture(card, name, ui.Glyph(glyph), Centre, new Vector2(Side(-1000f), y), new Vector2(110f, 110f));
        icon.Color = Ink;
    }

    /// <summary>An on/off button of the settings column; its label shows the state.</summary>
    private static Text Switch(GameObject card, UiArt ui, string name, float y, Action onClick)
    {
        // Every switch is created with the green art and no text, whatever the stored setting is.
        Button button = WordButton(card, name, ui.ButtonGreen, "", Centre, new Vector2(Side(-230f), y), SwitchSize, onClick);
        // The search relies on WordButton having created a Text under the button, even for an
        // empty word.
        return button.GetComponentInChildren<Text>()!;
    }

    /// <summary>The tick beside a language button, hidden until the controller shows the current language.</summary>
    private static Image Mark(Button button, UiArt ui)
    {
        // Anchored at the button's top right corner and pushed out by 30 both ways, the 80-unit
        // tick overlaps the button by 50 and overhangs it by 30. This offset is not mirrored in
        // Arabic.
        Image mark = Picture(button.GameObject, "mark", ui.Tick, TopRight, new Vector2(30f, 30f), new Vector2(80f, 80f));
        mark.Enabled = false;
        return mark;
    }

    /// <summary>
    /// The offsets inside a row are not mirrored, so the name stays left of its mark in both
    /// languages. The name ends at -220 + 200 = -20 from the column's centre and the mark begins at
    /// 80 - 45 = 35. The mark starts as a cross, and the returned image lets the controller change
    /// it.
    /// </summary>
    private static Image LinkRow(GameObject card, string provider, Vector2 at, UiArt ui)
    {
        Label(card, provider.ToLowerInvariant() + " label", provider, Centre, at + new Vector2(-220f, 0f), new Vector2(400f, 90f), 60f, Ink,
            TextAnchor.MiddleRight);
        return Picture(card, provider.ToLowerInvariant() + " link", ui.Cross, Centre, at + new Vector2(80f, 0f), new Vector2(90f, 90f));
    }
}
