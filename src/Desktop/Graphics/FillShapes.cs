using System.Numerics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// The part of a rectangle a fill reveals, as a polygon in painter space (y down) with the matching
/// fractions of the rectangle (0,0 top-left, 1,1 bottom-right) for texture coordinates.
/// </summary>
internal static class FillShapes
{
    /// <summary>Horizontal and vertical fills: the revealed sub-rectangle as fractions.</summary>
    public static RectF Linear(FillMethod method, int origin, float amount) => method switch
    {
        FillMethod.Horizontal when origin == 1 => new RectF(1f - amount, 0f, amount, 1f),
        FillMethod.Horizontal => new RectF(0f, 0f, amount, 1f),
        FillMethod.Vertical when origin == 1 => new RectF(0f, 0f, 1f, amount), // from the top
        _ => new RectF(0f, 1f - amount, 1f, amount), // from the bottom
    };

    /// <summary>
    /// A radial fill as a fan: the centre first, then points along the edge. Writes into
    /// <paramref name="fractions"/> (at least 7 long) and returns how many points it wrote.
    /// </summary>
    public static int Radial(int origin, bool clockwise, float amount, Span<Vector2> fractions)
    {
        // Work y-up about the centre, half-size 1 in both axes; screen clockwise is a falling angle.
        float start = origin switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        int n = 0;
        fractions[n++] = new Vector2(0.5f, 0.5f);
        fractions[n++] = EdgePoint(start);
        // Corners passed on the way keep the outline on the rectangle's edges.
        Span<float> corners = [MathF.PI / 4f, 3f * MathF.PI / 4f, -3f * MathF.PI / 4f, -MathF.PI / 4f];
        Span<float> along = stackalloc float[4];
        int count = 0;
        foreach (float c in corners)
        {
            float d = clockwise ? Wrap(start - c) : Wrap(c - start);
            if (d > 1e-5f && d < MathF.Abs(sweep) - 1e-5f)
                along[count++] = d;
        }
        along[..count].Sort();
        for (int i = 0; i < count; i++)
            fractions[n++] = EdgePoint(start + (clockwise ? -along[i] : along[i]));
        fractions[n++] = EdgePoint(start + sweep);
        return n;
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    private static Vector2 EdgePoint(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : 1f / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : 1f / MathF.Abs(dy));
        // Back to fractions of the rectangle, y down.
        return new Vector2(0.5f + dx * t * 0.5f, 0.5f - dy * t * 0.5f);
    }
}
