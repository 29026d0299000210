/*
 * Draws hair in two passes that HeadPainter places around the skull: Behind before it and Front
 * after it, with Front ending in the headgear. Front describes each style as a HairCut, which Cap
 * turns into a closed outline scaled by the head radius. Both passes run inside the head's own
 * rotation, so positions are relative to an unturned head. PonytailTie is the one anchor shared by
 * the tail, its hair ties and PonytailTip, which keeps them joined.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Hair: what hangs behind the head (ponytail, bob, tuft) and the cap of hair over the skull.</summary>
internal static class HairPainter
{
    /// <summary>
    /// Styles without a case here have no hair behind the head. Whatever lies within the skull's
    /// radius is hidden once the head is drawn on top.
    /// </summary>
    public static void Behind(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint c, float r)
    {
        switch (look.HairStyle)
        {
            case HairStyle.Ponytail:
            {
                SKPoint tie = PonytailTie(c, r);
                (SKPoint control, SKPoint tip) = PonytailTip(look, pose, c);
                using SKPath tail = Ribbon(tie, control, tip, 0.7f * r, 0.2f * r);
                ArtStyle.DrawShape(canvas, tail, look.Hair);
                using SKPaint strand = ArtStyle.Stroke(ArtStyle.Highlight(look.Hair), 3);
                using SKPath strandPath = new();
                strandPath.MoveTo(tie);
                // The strand ends three quarters of the way along the straight line from tie to
                // tip, short of the ribbon's narrow end.
                strandPath.QuadTo(control, Lerp(tie, tip, 0.75f));
                canvas.DrawPath(strandPath, strand);
                break;
            }
            case HairStyle.BobCut:
            {
                // Chin-length at the back, swinging a little with the wind.
                float swing = -pose.WindX * 0.12f * r;
                // Only the lower left corner swings; the top and right corners lie within the head
                // radius and stay put. With WindX 1 and r = 20 that corner moves 2.4 to the left.
                SKPoint[] bob =
                [
                    new(c.X - 0.2f * r, c.Y - 0.9f * r), new(c.X - 1.12f * r, c.Y - 0.35f * r),
                    new(c.X - 1.12f * r + swing, c.Y + 0.78f * r), new(c.X - 0.1f * r, c.Y + 0.78f * r),
                ];
                using SKPath back = RoundedPolygon(bob, 0.36f * r);
                ArtStyle.DrawShape(canvas, back, look.Hair);
                break;
            }
            case HairStyle.Slick:
            {
                // The root sits inside the skull, at 0.85 of its radius, so no gap shows at the
                // join. The tuft gets half of the pose's Flutter.
                SKPoint root = OnCircle(c, 0.85f * r, -150);
                (SKPoint control, SKPoint tip) = Blown(root, 0.95f * r, pose with { Flutter = pose.Flutter * 0.5f }, -100, 8, 0);
                using SKPath tuft = Ribbon(root, control, tip, 0.7f * r, 0.1f * r);
                ArtStyle.DrawShape(canvas, tuft, look.Hair);
                break;
            }
        }
    }

    public static void Front(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint c, float r)
    {
        switch (look.HairStyle)
        {
            case HairStyle.Spiky:
                // The cut spans 166 degrees, from -36 at the forehead to -202 at the nape, with
                // six spikes 0.34 of a head radius long.
                Cap(canvas, look, c, r, new HairCut(-36, -202, 1.04f, 6, 0.34f, new(-0.16f, -0.1f), new(0.3f, -0.62f)));
                break;
            case HairStyle.Ponytail:
                Cap(canvas, look, c, r, new HairCut(-14, -196, 1.07f, 0, 0, new(-0.12f, -0.05f), new(0.45f, -0.75f)));
                // The ties are drawn in this pass so that they lie over the skull and the cap,
                // covering the spot where the tail starts.
                SKPoint tie = PonytailTie(c, r);
                ArtStyle.DrawCircle(canvas, tie.X, tie.Y, 0.2f * r, look.Trim, 4);
                ArtStyle.DrawCircle(canvas, tie.X - 0.28f * r, tie.Y - 0.14f * r, 0.14f * r, look.Trim, 3.5f);
                break;
            case HairStyle.BobCut:
                Cap(canvas, look, c, r, new HairCut(-10, -200, 1.07f, 0, 0, new(-0.1f, 0.05f), new(0.4f, -0.72f)));
                Bow(canvas, OnCircle(c, 1.0f * r, -145), 0.42f * r, -62, look.Gear);
                break;
            case HairStyle.Slick:
                Cap(canvas, look, c, r, new HairCut(-40, -190, 1.06f, 0, 0, new(-0.16f, -0.12f), new(0.3f, -0.6f)));
                break;
            case HairStyle.Short:
                Cap(canvas, look, c, r, new HairCut(-70, -205, 1.03f, 0, 0, new(-0.25f, -0.15f), new(-0.1f, -0.6f)));
                break;
        }
        // Runs for every hair style, and last, so a hat covers the cap of hair.
        HeadgearPainter.Draw(canvas, look, pose, c, r);
    }

    /// <summary>
    /// About 0.996 r from the centre, up and to the left, so the tie sits almost exactly on the
    /// skull's edge.
    /// </summary>
    private static SKPoint PonytailTie(SKPoint c, float r) => new(c.X - 0.62f * r, c.Y - 0.78f * r);

    /// <summary>The ponytail's bend and tip, in the head's frame (before its nod).</summary>
    public static (SKPoint Control, SKPoint Tip) PonytailTip(CharacterLook look, Pose pose, SKPoint head) =>
        Blown(PonytailTie(head, look.HeadRadius), 1.9f * look.HeadRadius, pose, -30, 12, pose.Tilt + pose.Lean + pose.HeadTilt);

    /// <summary>
    /// A cut of the hair cap, angles in canvas degrees going anticlockwise from the forehead over the crown
    /// to the nape; the hairline runs from the nape up past the ear to <see cref="Sideburn"/>, then over
    /// the brow bent by <see cref="Brow"/> (both in head radii from the head's centre).
    /// </summary>
    private readonly record struct HairCut(float Front, float Back, float Bulge, int Spikes, float SpikeLength, SKPoint Sideburn, SKPoint Brow);

    private static void Cap(SKCanvas canvas, CharacterLook look, SKPoint c, float r, HairCut cut)
    {
        using SKPath cap = new();
        // Bulge lifts the hair slightly off the skull: 1.04 at r = 20 gives 20.8.
        float R = r * cut.Bulge;
        if (cut.Spikes == 0)
        {
            // Back is smaller than Front, so the sweep is negative and runs anticlockwise over the
            // crown; -14 to -196 sweeps -182 degrees.
            cap.AddArc(new SKRect(c.X - R, c.Y - R, c.X + R, c.Y + R), cut.Front, cut.Back - cut.Front);
        }
        else
        {
            int n = cut.Spikes * 2;
            // Even steps are valleys on the cap's circle and odd steps are tips. Counting up to n
            // inclusive makes the outline start exactly at Front and end exactly at Back, where
            // the hairline takes over.
            for (int i = 0; i <= n; i++)
            {
                float angle = cut.Front + (cut.Back - cut.Front) * i / n;
                bool tip = i % 2 == 1;
                // Tips lean 7 degrees further towards the nape, raking the spikes backwards. In
                // the spiky cut the first tip falls at about -49.8 - 7 = -56.8 degrees.
                SKPoint p = OnCircle(c, R + (tip ? cut.SpikeLength * r : 0), tip ? angle - 7 : angle);
                if (i == 0)
                    cap.MoveTo(p);
                else
                    cap.LineTo(p);
            }
        }
        SKPoint sideburn = new(c.X + cut.Sideburn.X * r, c.Y + cut.Sideburn.Y * r);
        // The hairline continues from the nape, where the outline above stopped, and its second
        // curve ends on the outline's starting point, so Close adds no stray edge.
        cap.QuadTo(new SKPoint(c.X - 0.55f * r, c.Y + 0.2f * r), sideburn);
        cap.QuadTo(new SKPoint(c.X + cut.Brow.X * r, c.Y + cut.Brow.Y * r), OnCircle(c, R, cut.Front));
        cap.Close();
        using SKPath rounded = Rounded(cap, cut.Spikes > 0 ? 4 : 2);
        ArtStyle.DrawShape(canvas, rounded, look.Hair);
    }

    /// <summary>A ribbon bow: two rounded loops, two short tails and a knot, turned by <paramref name="degrees"/>.</summary>
    private static void Bow(SKCanvas canvas, SKPoint at, float size, float degrees, SKColor color)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, at.X, at.Y);
        using SKPath tails = new();
        // The tails come first so that the loops and the knot cover their upper ends.
        tails.MoveTo(at.X - size * 0.2f, at.Y);
        tails.LineTo(at.X - size * 0.7f, at.Y + size * 1.3f);
        tails.LineTo(at.X - size * 0.25f, at.Y + size * 1.15f);
        tails.Close();
        tails.MoveTo(at.X + size * 0.2f, at.Y);
        tails.LineTo(at.X + size * 0.55f, at.Y + size * 1.25f);
        tails.LineTo(at.X + size * 0.1f, at.Y + size * 1.2f);
        tails.Close();
        using SKPath roundTails = Rounded(tails, size * 0.15f);
        ArtStyle.DrawShape(canvas, roundTails, ArtStyle.Shade(color), 3.5f);
        using SKPath loops = new();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using SKPath loop = new();
            loop.AddOval(new SKRect(at.X - size, at.Y - size * 0.55f, at.X + size, at.Y + size * 0.55f));
            // PreConcat makes the shift happen before the rotation: each loop moves out by 0.85 of
            // size and then swings 22 degrees upwards about the knot. Its inner end still reaches
            // 0.15 of size past the centre, under the knot.
            loop.Transform(SKMatrix.CreateRotationDegrees(-side * 22, at.X, at.Y).PreConcat(SKMatrix.CreateTranslation(side * size * 0.85f, 0)));
            loops.AddPath(loop);
        }
        ArtStyle.DrawShape(canvas, loops, color, 4);
        ArtStyle.DrawCircle(canvas, at.X, at.Y, size * 0.36f, ArtStyle.Shade(color), 4);
        canvas.Restore();
    }

    /// <summary>
    /// Returns a new path that the caller must dispose and leaves the input as it was. The corner
    /// effect takes hold only because the path is passed through the paint by GetFillPath.
    /// </summary>
    private static SKPath Rounded(SKPath path, float radius)
    {
        SKPath rounded = new();
        using SKPaint round = new() { PathEffect = SKPathEffect.CreateCorner(radius) };
        round.GetFillPath(path, rounded);
        return rounded;
    }
}
