using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>The bounds maths of a scroll view, in canvas units.</summary>
internal static class ScrollGeometry
{
    /// <summary>
    /// How far content at <paramref name="content"/>, moved by <paramref name="delta"/>, must move back to
    /// cover the view on the enabled axes. Content smaller than the view counts as view-sized, placed by its pivot.
    /// </summary>
    public static Vector2 Offset(RectF view, RectF content, Vector2 pivot, bool horizontal, bool vertical, Vector2 delta)
    {
        Vector2 min = content.Min + delta, max = content.Max + delta;
        Vector2 result = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical)
                continue;
            float lo = Get(min, axis), hi = Get(max, axis);
            float viewLo = Get(view.Min, axis), viewHi = Get(view.Max, axis);
            float extra = (viewHi - viewLo) - (hi - lo);
            if (extra > 0f)
            {
                lo -= extra * Get(pivot, axis);
                hi += extra * (1f - Get(pivot, axis));
            }
            Set(ref result, axis, lo > viewLo ? viewLo - lo : hi < viewHi ? viewHi - hi : 0f);
        }
        return result;
    }

    /// <summary>0 with the content's low end at the view's, 1 with its high end at the view's; 0 when it fits.</summary>
    public static float Normalized(RectF view, RectF content, int axis)
    {
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (range <= 0.0001f)
            return 0f;
        return (Get(view.Min, axis) - Get(content.Min, axis)) / range;
    }

    /// <summary>The pull left after stretching past an edge by <paramref name="over"/>: it grows ever more slowly.</summary>
    public static float RubberBand(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
