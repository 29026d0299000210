using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The game's popups, one look for every screen: a message with "ok", a yes/no question and the busy
/// indicator. Each is built hidden on <c>canvas</c> and comes to the front when shown.
/// </summary>
public static class PopupKit
{
    private static readonly Vector2 CardSize = new(1300f, 700f);

    // The message of a popup with buttons: above the buttons (50 to 220 over the card's foot), clear of a
    // focused button's ring (22 outside it) by 40 more, and under the card's top edge.
    private static readonly Vector2 MessageAt = new(0f, 110f), MessageSize = new(1160f, 320f);

    public static MessagePopup Message(UiArt ui, GameObject canvas, string name = "message popup")
    {
        (GameObject root, GameObject card) = Card(ui, canvas, name, CardSize);
        MessagePopup popup = root.AddComponent<MessagePopup>();
        popup.Message = MessageLabel(card, MessageAt, MessageSize);
        popup.OkButton = WordButton(card, "ok", ui.ButtonGreen, strings.getWord("ok"), Bottom, new Vector2(0f, 50f),
            new Vector2(400f, 170f), popup.Close);
        Finish(popup, root, popup.OkButton, popup.Close);
        return popup;
    }

    public static ConfirmPopup Confirm(UiArt ui, GameObject canvas, string name = "confirm popup")
    {
        (GameObject root, GameObject card) = Card(ui, canvas, name, CardSize);
        ConfirmPopup popup = root.AddComponent<ConfirmPopup>();
        popup.Message = MessageLabel(card, MessageAt, MessageSize);
        var size = new Vector2(400f, 170f);
        // "No" stands where the eye and the thumb go first, so a stray press never confirms.
        popup.YesButton = WordButton(card, "yes", ui.ButtonOrange, strings.getWord("yes"), Bottom, new Vector2(-240f, 50f), size,
            () => popup.Answer(true));
        popup.NoButton = WordButton(card, "no", ui.ButtonGreen, strings.getWord("no"), Bottom, new Vector2(240f, 50f), size,
            () => popup.Answer(false));
        Finish(popup, root, popup.NoButton, () => popup.Answer(false));
        return popup;
    }

    public static LoadingPopup Loading(UiArt ui, GameObject canvas, string name = "loading popup")
    {
        (GameObject root, GameObject card) = Card(ui, canvas, name, new Vector2(900f, 560f));
        LoadingPopup popup = root.AddComponent<LoadingPopup>();
        Image wheel = Picture(card, "wheel", ui.Glyph(UiGlyph.Restart), Centre, new Vector2(0f, 70f), new Vector2(230f, 230f));
        wheel.Color = Ink;
        popup.Wheel = wheel.Transform;
        popup.Message = MessageLabel(card, new Vector2(0f, -170f), new Vector2(800f, 150f));
        // Nothing to go back to while a call is out: the back key is taken and ignored.
        Finish(popup, root, defaultSelection: null, back: static () => { });
        return popup;
    }

    private static Text MessageLabel(GameObject card, Vector2 position, Vector2 size)
    {
        Text label = Label(card, "message", "", Centre, position, size, 72f, Ink);
        label.Wrap = true;
        return label;
    }

    /// <summary>A hidden-to-be popup's parts: a dim over the whole canvas and a card of <paramref name="size"/> in its middle.</summary>
    internal static (GameObject Root, GameObject Card) Card(UiArt ui, GameObject canvas, string name, Vector2 size, float dim = 0.6f)
    {
        GameObject root = Dim(canvas, name, dim);
        Image card = Picture(root, "card", ui.Popup, Centre, Vector2.Zero, size, sliced: true);
        card.RaycastTarget = true;
        return (root, card.GameObject);
    }

    private static void Finish(Popup popup, GameObject root, Selectable? defaultSelection, Action back)
    {
        popup.Panel = root.AddComponent<MenuPanel>();
        popup.Scope = root.AddComponent<FocusScope>(s => s.DefaultSelection = defaultSelection);
        popup.Scope.BackPressed += back;
        root.SetActive(false);
    }
}
