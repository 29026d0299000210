/*
 * Paints in one UiWalker pass: Visit draws a node's graphics before its children, and Leave adds
 * the caret and focus ring after them. The painter and canvas height sit in fields to reach these
 * callbacks, so both work only inside Draw. A clip pushed in Visit is popped in the matching
 * Leave.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Draws every active root canvas through an <see cref="IUiPainter"/>, canvases by sorting order,
/// each in hierarchy order. Button states are refreshed on the way so tints follow the pointer.
/// </summary>
internal sealed class UiRenderer(UiSystem ui) : UiWalker(ui)
{
    private IUiPainter? _painter;
    private float _height;

    public void Draw(IUiPainter painter)
    {
        _painter = painter;
        _height = Ui.CanvasHeight;
        painter.Begin(Ui.CanvasWidth, _height);
        try
        {
            WalkAll();
        }
        finally
        {
            painter.End();
            _painter = null;
        }
    }

    protected override bool Visit(GameObject obj, in Matrix3x2 world, in RectF rect, in UiNodeState state, bool masks)
    {
        // Must come before PushClip: returning false also skips Leave, so a clip pushed first
        // would stay on the painter.
        if (state.Alpha <= 0f)
            return false;
        IUiPainter painter = _painter!;
        if (masks)
            painter.PushClip(UiGeometry.ToPainter(state.Clip, _height));
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable selectable)
                selectable.RefreshVisuals(state.Interactable);
        }
        float rotation = UiGeometry.RotationDegrees(world);
        // Without rotation the box around the transformed rect is exact. With it, the painter gets
        // the unturned rect and turns it about the element's origin.
        RectF drawRect = rotation == 0f ? UiGeometry.ToPainter(UiGeometry.Bounds(world, rect), _height) : Unrotated(world, rect);
        if (rotation != 0f)
            painter.SetRotation(rotation, new Vector2(world.M31, _height - world.M32));
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
                graphic.Paint(painter, drawRect, state.Alpha);
        }
        // Children set their own rotation, from a world matrix that already includes this one.
        if (rotation != 0f)
            painter.SetRotation(0f, default);
        return true;
    }

    protected override void Leave(GameObject obj, in Matrix3x2 world, in RectF rect, in UiNodeState state, bool masks)
    {
        IUiPainter painter = _painter!;
        if (Ui.FocusedInput is { } field && field.GameObject == obj)
            field.PaintCaret(painter, _height, state.Alpha);
        if (masks)
            painter.PopClip();
        // Comes after PopClip, so the widget's own mask does not cut off a ring that lies outside
        // its box.
        if (Ui.Navigation.Focused is { } focused && focused.GameObject == obj)
            PaintFocusRing(painter, UiGeometry.ToPainter(UiGeometry.Bounds(world, rect), _height), state.Alpha);
    }

    // A two-tone frame just outside the focused widget (dark edge, warm light inside it), breathing
    // slowly so the eye finds it, drawn after the widget's children so nothing covers it.
    private void PaintFocusRing(IUiPainter painter, RectF box, float alpha)
    {
        // Swings between 0.5 and 1, about once every 1.26 seconds (2π / 5).
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Ui.Engine.Time.UnscaledTime * 5f);
        // The dark frame spans 6 to 22 units outside the box and the light one 10 to 20, leaving
        // dark edges of 4 and 2 units.
        Frame(painter, box, 6f, 16f, new Color(0.16f, 0.1f, 0.28f, 0.9f * alpha));
        Frame(painter, box, 10f, 10f, new Color(1f, 0.86f, 0.24f, pulse * alpha));
    }

    private static void Frame(IUiPainter painter, RectF box, float gap, float thickness, Color color)
    {
        float x = box.X - gap - thickness, y = box.Y - gap - thickness;
        float w = box.Width + 2f * (gap + thickness), h = box.Height + 2f * (gap + thickness);
        painter.FillRect(new RectF(x, y, w, thickness), color);
        painter.FillRect(new RectF(x, y + h - thickness, w, thickness), color);
        // The sides stop short of the top and bottom bars, so translucent corners are not painted
        // twice.
        painter.FillRect(new RectF(x, y + thickness, thickness, h - 2f * thickness), color);
        painter.FillRect(new RectF(x + w - thickness, y + thickness, thickness, h - 2f * thickness), color);
    }

    // The rect a rotated element covers before its rotation, scaled, in painter space.
    private RectF Unrotated(in Matrix3x2 world, in RectF rect)
    {
        // A row's length is its axis scale whatever the turn: scale 2 at 90 degrees gives M11 = 0
        // and M12 = 2, so sx = 2.
        float sx = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        var canvas = new RectF(world.M31 + rect.X * sx, world.M32 + rect.Y * sy, rect.Width * sx, rect.Height * sy);
        return UiGeometry.ToPainter(canvas, _height);
    }
}
