using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The objects of a snapping carousel: a masked view the player drags, a strip of item slots, a slim
/// position bar under it carrying the carousel component, and an arrow on each side.
/// </summary>
internal static class SnapCarouselUi
{
    public sealed record Parts<T>(T Carousel, ScrollRect View, SnapCarouselFocus Focus, IReadOnlyList<GameObject> Slots, Button Left, Button Right)
        where T : ScrollSnapRect;

    /// <param name="viewSize">The visible area; one item is centred in it at rest.</param>
    /// <param name="spacing">Distance between the centres of neighbouring items.</param>
    public static Parts<T> Build<T>(GameObject parent, UiArt ui, Vector2 position, Vector2 viewSize, float spacing, int count)
        where T : ScrollSnapRect, new()
    {
        GameObject root = Place(parent, "carousel", Centre, position, viewSize);

        GameObject viewObj = Place(root, "view", Centre, Vector2.Zero, viewSize);
        // Clear, but a raycast target, so a press anywhere in the view grabs it.
        viewObj.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0f));
        viewObj.AddComponent<RectMask>();
        float contentWidth = viewSize.X + spacing * (count - 1);
        GameObject contentObj = viewObj.CreateChild("content");
        RectTransform content = contentObj.AddComponent<RectTransform>(r =>
            r.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(contentWidth, viewSize.Y)));
        var slots = new List<GameObject>(count);
        for (int k = 0; k < count; k++)
        {
            GameObject slot = contentObj.CreateChild($"item {k}");
            slot.AddComponent<RectTransform>(r => r.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre,
                new Vector2(viewSize.X / 2f + k * spacing, 0f), new Vector2(spacing, viewSize.Y)));
            slots.Add(slot);
        }
        ScrollRect view = viewObj.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Vertical = false;
            s.MovementType = ScrollMovementType.Elastic;
            // The wheel steps whole items through the carousel instead of scrolling freely.
            s.ScrollSensitivity = 0f;
        });

        GameObject barObj = Place(root, "position", Bottom, new Vector2(0f, 10f), new Vector2(MathF.Min(520f, viewSize.X * 0.6f), 18f));
        barObj.AddComponent<Image>(i =>
        {
            i.Sprite = ui.ProgressBack;
            i.Type = ImageType.Sliced;
        });
        GameObject handleObj = barObj.CreateChild("handle");
        RectTransform handle = handleObj.AddComponent<RectTransform>(r => r.Stretch());
        handleObj.AddComponent<Image>(i =>
        {
            i.Sprite = ui.ProgressFill;
            i.Type = ImageType.Sliced;
            i.RaycastTarget = false;
        });
        Scrollbar bar = barObj.AddComponent<Scrollbar>(b =>
        {
            b.HandleRect = handle;
            b.Direction = ScrollbarDirection.LeftToRight;
            b.Interactable = false;
            b.Transition = SelectableTransition.None;
        });
        bar.Size = 1f / count;
        view.HorizontalScrollbar = bar;

        T carousel = barObj.AddComponent<T>(c =>
        {
            c.scroller = view;
            c.scroll = bar;
            c.diffrences = new float[count];
        });
        carousel.initDiffrences();

        // The view is where the focus rests; the position bar only shows where the carousel is.
        bar.IsNavigable = false;
        viewObj.AddComponent<SnapCarouselFocus>(f =>
        {
            f.carousel = carousel;
            f.Transition = SelectableTransition.None;
        });

        UiEventTrigger events = viewObj.AddComponent<UiEventTrigger>();
        events.PointerDown += _ => carousel.onPress();
        events.PointerUp += _ => carousel.onRelease();
        events.Scroll += carousel.onWheel;

        // Far enough out that the view's focus ring and an arrow's never cross.
        float arrowX = viewSize.X / 2f + 110f;
        Button left = GlyphButton(root, "left", ui, UiGlyph.ArrowLeft, Centre, new Vector2(-arrowX, 0f), 150f, carousel.SnapLeft);
        Button right = GlyphButton(root, "right", ui, UiGlyph.ArrowRight, Centre, new Vector2(arrowX, 0f), 150f, carousel.SnapRight);
        return new Parts<T>(carousel, view, viewObj.GetComponent<SnapCarouselFocus>()!, slots, left, right);
    }
}
