using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>The run's three popups: pause (resume, home, restart), game over (the run's result, medkit, advert, home, restart) and the double-coin news.</summary>
public static class GameplayPopups
{
    public static void Build(GameContext ctx, GameObject canvas, GameplayManager manager)
    {
        UiArt ui = ctx.Art.Ui;
        manager.pausePopup = Pause(ui, canvas, manager);
        manager.gameoverPopup = GameOver(ui, canvas, manager);
        manager.doublecoinPopup = DoubleCoins(ui, canvas);
    }

    private static MenuPanel Pause(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        (GameObject root, GameObject card) = Popup(ui, canvas, "pause popup", new Vector2(1100f, 640f));
        Picture(card, "title", ui.Glyph(UiGlyph.Pause), Top, new Vector2(0f, -30f), new Vector2(110f, 110f));
        GlyphButton(card, "home", ui, UiGlyph.Home, Centre, new Vector2(-320f, -70f), 220f, manager.onHome);
        Button resume = GlyphButton(card, "resume", ui, UiGlyph.Play, Centre, new Vector2(0f, -70f), 260f, manager.resume);
        resume.GetComponent<Image>()!.Sprite = ui.ButtonGreen.Normal;
        GlyphButton(card, "restart", ui, UiGlyph.Restart, Centre, new Vector2(320f, -70f), 220f, manager.restart);
        // No back handler: the back key on the pause leaves it as it is; the resume button goes on.
        return Panel(root, resume);
    }

    private static MenuPanel GameOver(UiArt ui, GameObject canvas, GameplayManager manager)
    {
        (GameObject root, GameObject card) = Popup(ui, canvas, "game over popup", new Vector2(1400f, 1000f));
        Label(card, "title", strings.getWord("You scored"), Top, new Vector2(0f, -70f), new Vector2(1200f, 120f), 80f, Ink);
        // The run's distance and coins, written at the death; the distance follows the world as it coasts to a stop.
        manager._score = Label(card, "distance", "", Top, new Vector2(0f, -200f), new Vector2(1200f, 130f), 104f, Ink);
        manager._score.NumberFormat = "{0} " + strings.getWord("point");
        manager._coin = Label(card, "coins", "", Top, new Vector2(0f, -330f), new Vector2(1200f, 100f), 72f, Ink);
        manager._coin.NumberFormat = Globals.isArabic
            ? strings.getWord("of coins") + " {0} " + strings.getWord("and")
            : strings.getWord("and") + " {0} " + strings.getWord("of coins");

        Button medkit = Press(card, "medkit", ui.ButtonOrange, Centre, new Vector2(-280f, -130f), new Vector2(440f, 200f), manager.reviveMedkit);
        Picture(medkit.GameObject, "icon", ui.MedkitIcon, Centre, new Vector2(0f, 10f), new Vector2(130f, 130f));
        manager.medkitButton = medkit;

        Button advert = Press(card, "advert", ui.ButtonGreen, Centre, new Vector2(280f, -130f), new Vector2(440f, 200f), manager.showAd);
        manager.currentAdReward = Picture(advert.GameObject, "reward", ui.Glyph(UiGlyph.Play), new Vector2(0.5f, 0.5f),
            new Vector2(-90f, 10f), new Vector2(120f, 120f));
        Label(advert.GameObject, "watch", strings.getWord("watch"), Centre, new Vector2(70f, 10f), new Vector2(220f, 120f), 64f, Color.White);
        manager.doubleCoinSprite = ui.DoubleCoinIcon;

        GlyphButton(card, "home", ui, UiGlyph.Home, Bottom, new Vector2(-200f, 50f), 190f, manager.onHome);
        GlyphButton(card, "restart", ui, UiGlyph.Restart, Bottom, new Vector2(200f, 50f), 190f, manager.restart);
        return Panel(root, advert);
    }

    private static MenuPanel DoubleCoins(UiArt ui, GameObject canvas)
    {
        (GameObject root, GameObject card) = Popup(ui, canvas, "double coin popup", new Vector2(1300f, 620f));
        // The first label of the popup receives the message: the coins now at "{0}", the coins before at "{1}",
        // one space between the words and the numbers whatever spaces the word table's entries carry.
        Text message = Label(card, "message", "", Centre, new Vector2(0f, 70f), new Vector2(1180f, 260f), 70f, Ink);
        message.Wrap = true;
        string now = strings.getWord("Great ! now you have ").Trim(), before = strings.getWord("instead of ").Trim();
        message.NumberFormat = Globals.isArabic ? $"{{1}} {before} {{0}} {now}" : $"{now} {{0}} {before} {{1}}";
        Picture(card, "icon", ui.DoubleCoinIcon, Top, new Vector2(0f, 70f), new Vector2(150f, 150f));
        MenuPanel? panel = null;
        Button ok = WordButton(card, "ok", ui.ButtonGreen, strings.getWord("ok"), Bottom, new Vector2(0f, 40f), new Vector2(360f, 160f),
            () => panel?.Hide());
        panel = Panel(root, ok);
        return panel;
    }

    /// <summary>A hidden full-screen popup: a dim over the run and a card in the middle.</summary>
    private static (GameObject Root, GameObject Card) Popup(UiArt ui, GameObject canvas, string name, Vector2 size) =>
        PopupKit.Card(ui, canvas, name, size, dim: 0.55f);

    /// <summary>Hides the popup; shown, it is a focus scope whose <paramref name="first"/> button Enter, Space or a gamepad's A press.</summary>
    private static MenuPanel Panel(GameObject root, Selectable first)
    {
        root.AddComponent<FocusScope>(s => s.DefaultSelection = first);
        // The panel's fade group made with it, not at its first showing in the run.
        root.AddComponent<CanvasGroup>();
        MenuPanel panel = root.AddComponent<MenuPanel>();
        root.SetActive(false);
        return panel;
    }
}
