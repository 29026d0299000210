/*
 * Compares screens by geometry: each is opened in its own ScreenWorld, once per language, and the
 * canvas rectangles of named parts are collected into a dictionary. Layout measures x from the
 * canvas's middle, so mirroring is a plain change of sign. A second test opens the store's panels
 * one after another and checks where each comes to rest. The language has to be set after the
 * world starts and before the screen is opened.
 */
using System.Numerics;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>In Arabic the main menu and the store read from the right: each is its English layout mirrored.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class ArabicLayoutTests
{
    /// <summary>
    /// Paths below the menu's canvas, as Transform.Find takes them; a renamed or moved object makes
    /// Layout throw with the path in its message.
    /// </summary>
    private static readonly string[] MenuParts = ["quit", "name", "power", "coins", "gems", "play", "store", "leaderboard", "options", "about"];

    private static readonly string[] StoreParts =
    [
        "back", "tabs", "tabs/Power ups", "tabs/Coins & gems", "tabs/Characters", "coins", "gems",
        "panels/power-ups/shield", "panels/power-ups/medkit", "panels/power-ups/doublecoin", "panels/power-ups/magnet",
    ];

    // Each part's centre and size on the canvas, x measured from the canvas's centre.
    private static Dictionary<string, (Vector2 Centre, Vector2 Size)> Layout(GameObject canvas, string[] parts)
    {
        // With the middle taken off, a part at x = -850 in English must be at +850 in Arabic, and
        // no canvas width enters the comparison.
        float middle = canvas.GetComponent<RectTransform>()!.CanvasRect.Center.X;
        return parts.ToDictionary(p => p, p =>
        {
            Transform part = canvas.Transform.Find(p) ?? throw new InvalidOperationException("no " + p);
            RectF rect = part.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            return (rect.Center - new Vector2(middle, 0f), new Vector2(rect.Width, rect.Height));
        });
    }

    private static async Task<Dictionary<string, (Vector2 Centre, Vector2 Size)>> LayoutIn(bool arabic, bool store)
    {
        // The world is disposed before the method returns, so only plain numbers leave it and the
        // two languages never share a screen.
        await using var world = await ScreenWorld.StartAsync();
        Globals.isArabic = arabic;
        GameObject canvas = store ? world.OpenStore().screen!.GameObject : world.OpenMenu().screen!.GameObject;
        return Layout(canvas, store ? StoreParts : MenuParts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_Arabic_screen_is_the_English_one_mirrored(bool store)
    {
        var english = await LayoutIn(false, store);
        var arabic = await LayoutIn(true, store);

        foreach ((string part, (Vector2 centre, Vector2 size)) in english)
        {
            (Vector2 mirroredCentre, Vector2 mirroredSize) = arabic[part];
            // Only x changes sign; the height on the screen and the size must stay the same,
            // within half a canvas unit.
            Assert.True(Vector2.Distance(new Vector2(-centre.X, centre.Y), mirroredCentre) < 0.5f,
                $"{part}: {centre} in English, {mirroredCentre} in Arabic");
            Assert.True(Vector2.Distance(size, mirroredSize) < 0.5f, $"{part}: {size} in English, {mirroredSize} in Arabic");
        }
        // The screen really has sides: the leading part starts left of the middle in English.
        string leading = store ? "back" : "quit";
        // Without this, parts that were all centred would pass as their own mirror image.
        Assert.True(english[leading].Centre.X < -800f && arabic[leading].Centre.X > 800f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Each_panel_slides_into_the_middle_of_the_screen_in_either_language(bool arabic)
    {
        await using var world = await ScreenWorld.StartAsync();
        Globals.isArabic = arabic;
        StoreManager store = world.OpenStore();
        float middle = store.screen!.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center.X;

        // The power-ups come last on purpose of order: the check after the loop starts from that
        // panel.
        foreach (Action open in new Action[] { store.toGems, store.toCharacter, store.toPwerups })
        {
            open();
            // The panel slides, so its position is read only after 0.6 s of stepping.
            world.Wait(0.6f);
            float centre = store.activePanel!.GetComponent<RectTransform>()!.CanvasRect.Center.X;
            Assert.Equal(middle, centre, 1f);
        }
        // From the power-ups to the characters the holder moves by two panels, to the left in English.
        store.toCharacter();
        world.Wait(0.6f);
        // CharactersX is the holder's English position; the Arabic one is its negative, within one
        // unit.
        Assert.Equal(arabic ? -StoreManager.CharactersX : StoreManager.CharactersX, store.PanelsHolder!.AnchoredPosition.X, 1f);
    }
}
