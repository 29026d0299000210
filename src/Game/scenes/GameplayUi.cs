/*
 * Builds the pieces that the screens are assembled from, each as a new child of a given parent.
 * Place sets up the rectangle, and Label, Picture and Press add a text, an image or a button to
 * it; WordButton and GlyphButton combine these. Labels and pictures ignore taps, so a tap on a
 * button's word or glyph reaches the button's face beneath. Callers that need a picture to catch
 * taps must turn its RaycastTarget back on.
 */
using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Scenes;

/// <summary>Small building blocks of the run's screens: placed rectangles, labels, pictures and buttons.</summary>
internal static class GameplayUi
{
    public static readonly Color Ink = new(0.16f, 0.12f, 0.26f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with x growing to the right and y growing
    /// upward.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>A child with a rectangle anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static GameObject Place(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject obj = parent.CreateChild(name);
        // The same point serves as both anchors and as pivot, so position is the distance between
        // matching points of parent and child. With TopLeft, a position of (40, -30) puts the
        // child's top left corner 40 in and 30 down. As the anchors coincide, size is the real
        // size and doesn't follow the parent's.
        obj.AddComponent<RectTransform>(r => r.Set(anchor, anchor, anchor, position, size));
        return obj;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        GameObject obj = Place(parent, name, anchor, position, size);
        return obj.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
    }

    /// <summary>Lets <paramref name="label"/> shrink below its size when its text would not fit its box (a balance that grows long).</summary>
    public static Text ShrinkToFit(Text label)
    {
        label.BestFit = true;
        // The current font size becomes the upper limit, so set FontSize before calling this. The
        // cast drops fractions: 79.8 becomes 79.
        label.MaxFontSize = (int)label.FontSize;
        return label;
    }

    public static Image Picture(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size,
        bool sliced = false)
    {
        GameObject obj = Place(parent, name, anchor, position, size);
        return obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            // A nine-sliced picture has to stretch to fill its box, while a plain one keeps its
            // proportions and may leave part of the box empty.
            i.PreserveAspect = !sliced;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A pressable face (a nine-sliced button or a round one) that calls <paramref name="onClick"/>.</summary>
    public static Button Press(GameObject parent, string name, ButtonArt art, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        GameObject obj = Place(parent, name, anchor, position, size);
        // RaycastTarget isn't switched off here as it is in Picture, because the face is what
        // receives the press.
        Image face = obj.AddComponent<Image>(i =>
        {
            i.Sprite = art.Normal;
            i.Type = ImageType.Sliced;
        });
        Button button = obj.AddComponent<Button>(b =>
        {
            // Sprite swapping changes the picture on this face, so the button must know which
            // image to change.
            b.TargetGraphic = face;
            b.Transition = SelectableTransition.SpriteSwap;
            b.PressedSprite = art.Pressed;
            b.DisabledSprite = art.Disabled;
        });
        button.Click += onClick;
        return button;
    }

    /// <summary>A button with a word on it.</summary>
    public static Button WordButton(GameObject parent, string name, ButtonArt art, string word, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick)
    {
        Button button = Press(parent, name, art, anchor, position, size, onClick);
        // Text follows the button's size: one of 720 by 240 gets a box of 660 by 200 and a font
        // size of 100.8. The word sits 8 above the centre.
        Label(button.GameObject, "label", word, Centre, new Vector2(0f, 8f), size - new Vector2(60f, 40f), size.Y * 0.42f, Color.White);
        return button;
    }

    /// <summary>A round button with a white glyph.</summary>
    public static Button GlyphButton(GameObject parent, string name, UiArt ui, UiGlyph glyph, Vector2 anchor, Vector2 position,
        float size, Action onClick)
    {
        // The height is slightly more than the width, in the ratio 120 to 112, so a size of 112
        // gives a face 120 high.
        Button button = Press(parent, name, ui.RoundButton, anchor, position, new Vector2(size, size * 120f / 112f), onClick);
        // Press sets up a nine-sliced face, which would distort a round one; this puts it back to
        // a plain image.
        button.GetComponent<Image>()!.Type = ImageType.Simple;
        Picture(button.GameObject, "glyph", ui.Glyph(glyph), Centre, new Vector2(0f, size * 0.05f), new Vector2(size * 0.55f, size * 0.55f));
        return button;
    }

    /// <summary>A full-screen dim behind a popup that also keeps taps from reaching the run.</summary>
    public static GameObject Dim(GameObject parent, string name, float alpha)
    {
        GameObject obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        // The image keeps its default raycast target, which is what stops taps; even at an alpha
        // of 0 the object would still have that role.
        obj.AddComponent<Image>(i => i.Color = new Color(0.08f, 0.04f, 0.16f, alpha));
        return obj;
    }
}
