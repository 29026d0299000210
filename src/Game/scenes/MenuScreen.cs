using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// What the screens around the run share: a camera, a canvas over the splash backdrop, and a header
/// with the title and the round back button. In Arabic the layout reads from the right, so a screen
/// places its columns through <see cref="Side"/> and <see cref="Leading"/>.
/// </summary>
internal static class MenuScreen
{
    /// <summary>Canvas units at the bottom of a screen kept free of controls for the advert banner.</summary>
    public const float BannerRoom = 150f;

    public static readonly Color Background = Color.FromBytes(0x4B, 0x22, 0x8F);

    /// <summary>The camera and the canvas with the backdrop stretched over it.</summary>
    public static (GameObject Canvas, Image Backdrop) Open(Engine engine, UiArt ui)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Image backdrop = canvas.CreateChild("background").AddComponent<Image>(i =>
        {
            i.Sprite = ui.SplashBackdrop;
            i.RaycastTarget = false;
        });
        backdrop.RectTransform.Stretch();
        return (canvas, backdrop);
    }

    /// <summary>The title at the top centre and the back button in the leading corner.</summary>
    public static Button Header(GameObject canvas, UiArt ui, string title, Action onBack)
    {
        Label(canvas, "title", title, Top, new Vector2(0f, -50f), new Vector2(1400f, 150f), 96f, Cream);
        return BackButton(canvas, ui, onBack);
    }

    /// <summary>The round back button in the leading top corner.</summary>
    public static Button BackButton(GameObject canvas, UiArt ui, Action onBack)
    {
        return GlyphButton(canvas, "back", ui, UiGlyph.Back, LeadingTop, new Vector2(Side(60f), -40f), 170f, onBack);
    }

    /// <summary>Makes the canvas the screen's focus scope: the focus starts on <paramref name="first"/>, the back key calls <paramref name="onBack"/>.</summary>
    public static FocusScope Scope(GameObject canvas, Selectable? first, Action onBack)
    {
        FocusScope scope = canvas.AddComponent<FocusScope>(s => s.DefaultSelection = first);
        scope.BackPressed += onBack;
        return scope;
    }

    /// <summary>The top corner a line starts from: top left in English, top right in Arabic.</summary>
    public static Vector2 LeadingTop => Globals.isArabic ? TopRight : TopLeft;

    /// <summary>The top corner a line ends at: top right in English, top left in Arabic.</summary>
    public static Vector2 TrailingTop => Globals.isArabic ? TopLeft : TopRight;

    /// <summary>An x measured from the leading side: as given in English, mirrored in Arabic.</summary>
    public static float Side(float x) => Globals.isArabic ? -x : x;

    /// <summary>Text alignment toward the leading side (left in English, right in Arabic).</summary>
    public static TextAnchor Leading => Globals.isArabic ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;

    /// <summary>A label of this screen that the word table does not hold: the English text, or its Arabic shaped.</summary>
    public static string Word(string english, string arabic) => Globals.isArabic ? ArabicShaper.Fix(arabic) : english;
}
