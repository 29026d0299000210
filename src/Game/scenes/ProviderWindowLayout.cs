/*
 * Builds the sign-in window's object tree and hands its pieces to a ProviderWindow component on
 * the dim root. Build creates the page, title, three input rows, status line and buttons, storing
 * each on the window as it goes; Field makes one row and returns its input and caption. Title,
 * captions and button words are left empty here. The root is switched off at the end, so the
 * caller receives a hidden window.
 */
using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The provider's sign-in window: a plain light page over a dim (no brand's look), with the e-mail, the
/// password and, for a new account, the name; the answer line; sign in, switch to a new account, cancel.
/// </summary>
public static class ProviderWindowLayout
{
    private static readonly Color Paper = new(0.98f, 0.98f, 1f);
    private static readonly Color Hint = new(0.45f, 0.44f, 0.5f);
    private static readonly Color Warning = new(0.75f, 0.12f, 0.12f);

    /// <summary>
    /// accounts may be null: the sign-in scene passes null when its context has no cloud.
    /// </summary>
    public static ProviderWindow Build(UiArt ui, GameObject canvas, IProviderAccounts? accounts)
    {
        GameObject root = Dim(canvas, "provider window", 0.7f);
        Image page = Picture(root, "page", ui.Panel, Centre, Vector2.Zero, new Vector2(1500f, 1320f), sliced: true);
        page.Color = Paper;
        // The page takes raycasts itself, so a press between the boxes lands on it and not on what
        // lies behind.
        page.RaycastTarget = true;
        GameObject card = page.GameObject;
        ProviderWindow window = root.AddComponent<ProviderWindow>();
        window.accounts = accounts;
        window.title = Label(card, "title", "", Top, new Vector2(0f, -50f), new Vector2(1380f, 100f), 66f, Ink);

        // Rows far enough apart that a focused box's ring covers neither its caption nor the next one.
        (window.email, Text mailCaption) = Field(card, ui, "e-mail", -170f, masked: false);
        (window.password, Text passwordCaption) = Field(card, ui, "password", -400f, masked: true);
        (window.displayName, Text nameCaption) = Field(card, ui, "name", -630f, masked: false);
        // Field creates captions without text, so each is paired here with its entry in
        // ScreenWords; a new row needs its pair too.
        window.captions = [(mailCaption, ScreenWords.Email), (passwordCaption, ScreenWords.Password), (nameCaption, ScreenWords.DisplayName)];
        // The input sits on the box, whose parent is the row, so this object holds the name's
        // caption and box together.
        window.nameRow = window.displayName.GameObject.Transform.Parent!.GameObject;

        window.status = Label(card, "status", "", Top, new Vector2(0f, -850f), new Vector2(1380f, 80f), 48f, Warning);
        window.status.Wrap = true;
        // At 600 wide and 330 off the middle, submit and cancel leave 60 between them; the switch
        // button's top, at 40 + 120 = 160, stays 30 below their foot at 190.
        window.submit = WordButton(card, "submit", ui.ButtonGreen, "", Bottom, new Vector2(-330f, 190f), new Vector2(600f, 150f), () => { });
        window.submitLabel = window.submit.GetComponentInChildren<Text>();
        window.cancel = WordButton(card, "cancel", ui.ButtonOrange, "", Bottom, new Vector2(330f, 190f), new Vector2(600f, 150f), () => { });
        window.cancelLabel = window.cancel.GetComponentInChildren<Text>();
        window.switchMode = WordButton(card, "switch", ui.ButtonPurple, "", Bottom, new Vector2(0f, 40f), new Vector2(1100f, 120f), () => { });
        window.switchLabel = window.switchMode.GetComponentInChildren<Text>();

        window.panel = root.AddComponent<MenuPanel>();
        // Added after the rows, because the default selection reads window.email.
        window.scope = root.AddComponent<FocusScope>(s => s.DefaultSelection = window.email);
        root.SetActive(false);
        return window;
    }

    // A caption over a text input; the caption and the input make one row.
    private static (InputField Field, Text Caption) Field(GameObject card, UiArt ui, string name, float y, bool masked)
    {
        // Rows are 200 high and placed 230 apart, which leaves 30 between them. Inside, the
        // caption takes the first 50 and the box runs from 80 to 200.
        GameObject row = Place(card, name + " row", Top, new Vector2(0f, y), new Vector2(1200f, 200f));
        Text caption = Label(row, "caption", "", Top, Vector2.Zero, new Vector2(1200f, 50f), 44f, Hint, TextAnchor.MiddleLeft);
        Image box = Picture(row, name, ui.Panel, Top, new Vector2(0f, -80f), new Vector2(1200f, 120f), sliced: true);
        box.RaycastTarget = true;
        // 1120 wide in a box of 1200, so the typed text keeps 40 clear at each end.
        Text typed = Label(box.GameObject, "Text", "", Centre, Vector2.Zero, new Vector2(1120f, 100f), 54f, Ink, TextAnchor.MiddleLeft);
        InputField field = box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = typed;
            f.TargetGraphic = box;
            f.IsMasked = masked;
            f.CharacterLimit = 120;
            f.CaretColor = Ink;
        });
        return (field, caption);
    }
}
