using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Small geometry and drawing helpers shared by the character painters.</summary>
internal static class ShapeTools
{
    /// <summary>Unit vector at an angle from straight down; positive angles turn forward (+x).</summary>
    public static SKPoint Down(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new SKPoint(MathF.Sin(r), MathF.Cos(r));
    }

    public static SKPoint Along(SKPoint from, float degrees, float length)
    {
        SKPoint d = Down(degrees);
        return new SKPoint(from.X + d.X * length, from.Y + d.Y * length);
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Rotates a point about a centre; positive degrees turn clockwise on screen, as the canvas does.</summary>
    public static SKPoint Rotate(SKPoint p, SKPoint centre, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = p.X - centre.X, dy = p.Y - centre.Y;
        return new SKPoint(centre.X + dx * c - dy * s, centre.Y + dx * s + dy * c);
    }

    /// <summary>A point on a circle; 0 degrees points forward, -90 up (canvas angles).</summary>
    public static SKPoint OnCircle(SKPoint centre, float radius, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new SKPoint(centre.X + MathF.Cos(r) * radius, centre.Y + MathF.Sin(r) * radius);
    }

    /// <summary>A closed polygon with its corners rounded by <paramref name="radius"/>.</summary>
    public static SKPath RoundedPolygon(ReadOnlySpan<SKPoint> points, float radius)
    {
        SKPath path = new();
        int n = points.Length;
        path.MoveTo(Lerp(points[n - 1], points[0], 0.5f));
        for (int i = 0; i < n; i++)
            path.ArcTo(points[i], points[(i + 1) % n], radius);
        path.Close();
        return path;
    }

    /// <summary>
    /// A band along a quadratic curve from <paramref name="a"/> through control <paramref name="c"/> to
    /// <paramref name="b"/>, <paramref name="w0"/> wide at the start and <paramref name="w1"/> at the end,
    /// with rounded ends: hair tails, coat tails and ribbons.
    /// </summary>
    public static SKPath Ribbon(SKPoint a, SKPoint c, SKPoint b, float w0, float w1, int steps = 14)
    {
        Span<SKPoint> left = stackalloc SKPoint[steps + 1];
        Span<SKPoint> right = stackalloc SKPoint[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float u = 1 - t;
            SKPoint p = new(u * u * a.X + 2 * u * t * c.X + t * t * b.X, u * u * a.Y + 2 * u * t * c.Y + t * t * b.Y);
            SKPoint d = new(2 * u * (c.X - a.X) + 2 * t * (b.X - c.X), 2 * u * (c.Y - a.Y) + 2 * t * (b.Y - c.Y));
            float len = MathF.Max(0.001f, MathF.Sqrt(d.X * d.X + d.Y * d.Y));
            float w = (w0 + (w1 - w0) * t) / 2f;
            SKPoint nrm = new(-d.Y / len * w, d.X / len * w);
            left[i] = new SKPoint(p.X + nrm.X, p.Y + nrm.Y);
            right[i] = new SKPoint(p.X - nrm.X, p.Y - nrm.Y);
        }
        SKPath path = new();
        path.MoveTo(left[0]);
        for (int i = 1; i <= steps; i++)
            path.LineTo(left[i]);
        path.ArcTo(new SKPoint(w1 / 2, w1 / 2), 0, SKPathArcSize.Small, SKPathDirection.Clockwise, right[steps]);
        for (int i = steps - 1; i >= 0; i--)
            path.LineTo(right[i]);
        path.ArcTo(new SKPoint(w0 / 2, w0 / 2), 0, SKPathArcSize.Small, SKPathDirection.Clockwise, left[0]);
        path.Close();
        return path;
    }

    /// <summary>
    /// Strokes a polyline as a solid limb in the house style: the navy outline is a wider stroke laid
    /// first, so bent joints stay clean with no seams inside the limb.
    /// </summary>
    public static void Tube(SKCanvas canvas, ReadOnlySpan<SKPoint> points, float width, SKColor color, float outline = ArtStyle.Outline)
    {
        using SKPath path = new();
        path.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++)
            path.LineTo(points[i]);
        using SKPaint ink = ArtStyle.OutlinePaint(width + outline);
        canvas.DrawPath(path, ink);
        using SKPaint fill = ArtStyle.Stroke(color, width - outline);
        canvas.DrawPath(path, fill);
    }

    /// <summary>The part of a polyline between two fractions of its length (for sleeves and trousers).</summary>
    public static SKPoint[] Part(ReadOnlySpan<SKPoint> points, float from, float to)
    {
        float total = 0;
        for (int i = 1; i < points.Length; i++)
            total += SKPoint.Distance(points[i - 1], points[i]);
        List<SKPoint> part = [];
        float start = from * total, end = to * total, walked = 0;
        for (int i = 1; i < points.Length; i++)
        {
            float len = SKPoint.Distance(points[i - 1], points[i]);
            float a = walked, b = walked + len;
            if (b >= start && a <= end && len > 0)
            {
                if (part.Count == 0)
                    part.Add(Lerp(points[i - 1], points[i], Math.Clamp((start - a) / len, 0, 1)));
                part.Add(Lerp(points[i - 1], points[i], Math.Clamp((end - a) / len, 0, 1)));
            }
            walked = b;
        }
        return [.. part];
    }

    /// <summary>
    /// A loose end (hair tail, coat tail) from <paramref name="anchor"/>: at rest it hangs along
    /// <paramref name="restDegrees"/> from the world's down, the pose's wind bends it, the flutter waves it.
    /// <paramref name="frameDegrees"/> is how far the local drawing frame is turned from the world (lean,
    /// nod, tilt), so tails keep hanging and blowing the world's way whatever the body does.
    /// Returns the bezier control point and the tip, in the local frame.
    /// </summary>
    public static (SKPoint Control, SKPoint Tip) Blown(SKPoint anchor, float length, Pose pose, float restDegrees,
        float flutterDegrees, float frameDegrees)
    {
        SKPoint rest = Down(restDegrees);
        float wind = MathF.Min(1f, MathF.Sqrt(pose.WindX * pose.WindX + pose.WindY * pose.WindY));
        SKPoint dir = new(rest.X * (1 - wind) + pose.WindX, rest.Y * (1 - wind) + pose.WindY);
        float len = MathF.Max(0.001f, MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y));
        dir = Rotate(new SKPoint(dir.X / len, dir.Y / len), SKPoint.Empty, -frameDegrees);
        float wave = MathF.Sin(pose.Flutter) * flutterDegrees * (0.35f + wind);
        SKPoint tipDir = Rotate(dir, SKPoint.Empty, wave);
        SKPoint tip = new(anchor.X + tipDir.X * length, anchor.Y + tipDir.Y * length);
        // The middle lags behind the tip's swing and sags a little, which gives the curve its life.
        SKPoint sag = Rotate(new SKPoint(0, length * 0.14f * wind), SKPoint.Empty, -frameDegrees);
        SKPoint mid = new(dir.X * length * 0.5f + sag.X, dir.Y * length * 0.5f + sag.Y);
        SKPoint lag = Rotate(mid, SKPoint.Empty, -wave * 0.8f);
        return (new SKPoint(anchor.X + lag.X, anchor.Y + lag.Y), tip);
    }

    /// <summary>A thin navy line for faces and details.</summary>
    public static SKPaint Line(float width = 3f) => ArtStyle.Stroke(ArtStyle.Ink, width);

    /// <summary>The colour of a limb on the far side of the body, set a little back in depth.</summary>
    public static SKColor Far(SKColor c) => ArtStyle.Darken(c, 0.16f);
}
