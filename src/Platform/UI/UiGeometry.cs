using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>Rectangle maths shared by the UI walks.</summary>
internal static class UiGeometry
{
    /// <summary>The axis-aligned box around <paramref name="local"/> drawn through <paramref name="m"/>.</summary>
    public static RectF Bounds(in Matrix3x2 m, in RectF local)
    {
        Vector2 a = Vector2.Transform(local.Min, m);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        Vector2 c = Vector2.Transform(local.Max, m);
        Vector2 d = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public static RectF Intersect(in RectF a, in RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>A y-up canvas rectangle as the painter's y-down one.</summary>
    public static RectF ToPainter(in RectF canvasRect, float canvasHeight) =>
        new(canvasRect.X, canvasHeight - canvasRect.YMax, canvasRect.Width, canvasRect.Height);

    /// <summary>The local-to-parent matrix of a transform's own values.</summary>
    public static Matrix3x2 LocalMatrix(Core.Transform t) =>
        Matrix3x2.CreateScale(t.LocalScale)
        * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// Rotation in degrees carried by a matrix (0 when it only scales, mirrors one axis and moves; a half
    /// turn, both axes reversed, is 180).
    /// </summary>
    public static float RotationDegrees(in Matrix3x2 m) =>
        MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f && (m.M11 > 0f || m.M22 > 0f) ? 0f : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
}
