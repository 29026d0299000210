/*
 * Builds the torso outline and paints the clothing a look carries, each piece switched on by its
 * Extras flag and placed from the Skeleton's hip and shoulder. TorsoPath gives the shape, and
 * TorsoDetails takes that same path back as both its clip and its outline. Skirt, CoatTails and
 * Backpack are separate calls that return without drawing when the look lacks the item. Nothing is
 * kept between calls; sway comes from the pose's wind and flutter.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>The torso and what is worn on it: hood, backpack, coat, vest, collar, belt, skirt.</summary>
internal static class OutfitPainter
{
    /// <summary>
    /// Returns a new path that the caller must dispose. The torso stretches with the breath, since
    /// Skeleton raises the shoulder while the hip stays put: a shirt with TorsoHeight 40 is 47 high
    /// at Breath 0 and 49.5 at Breath 1.
    /// </summary>
    public static SKPath TorsoPath(CharacterLook look, Skeleton s)
    {
        float top = s.Shoulder.Y - 2, bottom = s.Hip.Y + 9;
        float wt = look.TorsoTop / 2, wb = look.TorsoBottom / 2;
        if (look.Has(Extras.Stone))
        {
            // A chipped boulder rather than a shirt: more corners, a jutting chest.
            SKPoint[] rock =
            [
                new(-wt + 6, top - 3), new(wt - 10, top - 4), new(wt + 3, top + 12), new(wb + 4, bottom - 14),
                new(wb - 4, bottom), new(-wb + 2, bottom + 1), new(-wb - 4, bottom - 18), new(-wt - 2, top + 10),
            ];
            return RoundedPolygon(rock, 7);
        }
        SKPoint[] shirt = [new(-wt, top), new(wt, top), new(wb + 1, bottom), new(-wb, bottom)];
        // A narrow shirt gets tighter corners: TorsoTop 30 gives 9, and from 40 up the radius
        // stays at 12.
        return RoundedPolygon(shirt, MathF.Min(12, look.TorsoTop * 0.3f));
    }

    public static void TorsoDetails(SKCanvas canvas, CharacterLook look, SKPath torso, Skeleton s)
    {
        // These must match the edges in TorsoPath, or the details drift off the shape they are
        // clipped to.
        float top = s.Shoulder.Y - 2, bottom = s.Hip.Y + 9, wt = look.TorsoTop / 2, wb = look.TorsoBottom / 2;
        float h = bottom - top;
        canvas.Save();
        // The bands and belts below overshoot the body's sides, and this clip trims them to its
        // sloped edge.
        canvas.ClipPath(torso, SKClipOperation.Intersect, true);
        using SKPaint thin = Line(3);
        if (look.Has(Extras.Stone))
        {
            using SKPaint moss = ArtStyle.Fill(look.Hair);
            canvas.DrawOval(new SKRect(-wt - 6, top - 12, wt * 0.4f, top + 9), moss);
            using SKPath crack = new();
            crack.MoveTo(-6, top + h * 0.3f);
            crack.LineTo(2, top + h * 0.5f);
            crack.LineTo(-4, top + h * 0.62f);
            crack.LineTo(4, top + h * 0.85f);
            crack.MoveTo(2, top + h * 0.5f);
            crack.LineTo(12, top + h * 0.55f);
            canvas.DrawPath(crack, thin);
        }
        if (look.Has(Extras.Vest))
        {
            using SKPaint band = ArtStyle.Fill(look.Trim);
            foreach (float f in (ReadOnlySpan<float>)[0.42f, 0.68f])
            {
                SKRect r = new(-wt - 4, top + h * f, wt + 4, top + h * f + 7);
                canvas.DrawRect(r, band);
                canvas.DrawLine(r.Left, r.Top, r.Right, r.Top, thin);
                canvas.DrawLine(r.Left, r.Bottom, r.Right, r.Bottom, thin);
            }
        }
        if (look.Has(Extras.CoatTails))
        {
            using SKPaint trim = ArtStyle.Stroke(look.Trim, 4);
            canvas.DrawLine(wt - 5, top + 10, wb - 3, bottom, trim);
            using SKPaint belt = ArtStyle.Fill(ArtStyle.Ink);
            canvas.DrawRect(new SKRect(-wb - 4, bottom - 17, wb + 4, bottom - 11), belt);
            using SKPaint buckle = ArtStyle.Fill(look.Trim);
            canvas.DrawRect(new SKRect(wb - 8, bottom - 18, wb - 2, bottom - 10), buckle);
        }
        if (look.Has(Extras.Skirt))
        {
            using SKPaint belt = ArtStyle.Fill(look.Trim);
            // With bottom at Hip.Y + 9 this belt spans Hip.Y - 5 to Hip.Y + 1, across the Hip.Y -
            // 4 line where Skirt starts, so the two heights belong together.
            canvas.DrawRect(new SKRect(-wb - 4, bottom - 14, wb + 4, bottom - 8), belt);
        }
        if (look.Has(Extras.Jersey))
        {
            // Two sporty stripes at the hem.
            using SKPaint stripe = ArtStyle.Fill(look.Trim);
            canvas.DrawRect(new SKRect(-wb - 4, bottom - 15, wb + 4, bottom - 11), stripe);
            canvas.DrawRect(new SKRect(-wb - 4, bottom - 8, wb + 4, bottom - 5), stripe);
        }
        if (look.Has(Extras.Hood))
        {
            using SKPaint pocket = ArtStyle.Fill(ArtStyle.Shade(look.Top));
            canvas.DrawRoundRect(new SKRect(-2, bottom - 18, wb + 6, bottom - 6), 4, 4, pocket);
        }
        // The clip must go before the outline, which would otherwise lose the half of its stroke
        // outside the edge, and before the hood and collar, which reach past the torso.
        canvas.Restore();
        ArtStyle.StrokeOutline(canvas, torso);

        if (look.Has(Extras.Hood))
            Hood(canvas, look, s, wt);
        if (look.Has(Extras.Backpack))
            Tube(canvas, [new(wt - 9, top + 1), new(wt - 6, top + 16), new(-wb + 4, bottom - 12)], 8, ArtStyle.Shade(look.Gear), 3);
        if (look.Has(Extras.Collar))
            SailorCollar(canvas, look, top, wt);
    }

    private static void Hood(SKCanvas canvas, CharacterLook look, Skeleton s, float wt)
    {
        using SKPath hood = new();
        hood.AddOval(new SKRect(-wt - 4, s.Shoulder.Y - 12, -wt + 20, s.Shoulder.Y + 8));
        ArtStyle.DrawShape(canvas, hood, ArtStyle.Shade(look.Top));
    }

    private static void SailorCollar(SKCanvas canvas, CharacterLook look, float top, float wt)
    {
        using SKPath collar = RoundedPolygon([new(8, top - 1), new(-wt - 3, top), new(-wt + 1, top + 15), new(2, top + 10)], 3);
        ArtStyle.DrawShape(canvas, collar, look.Trim, 3.5f);
        using SKPaint tie = ArtStyle.Fill(look.Top);
        canvas.DrawCircle(wt - 6, top + 9, 4, tie);
    }

    /// <summary>A skirt (or a tunic's flared hem) over the thighs, pushed back by the wind.</summary>
    public static void Skirt(SKCanvas canvas, CharacterLook look, Pose pose, Skeleton s)
    {
        if (!look.Has(Extras.Skirt))
            return;
        float waist = s.Hip.Y - 4, hem = s.Hip.Y + 21;
        float wb = look.TorsoBottom / 2;
        // Full run wind (WindX -1) pushes the hem 5 to 9 back, the sine adding a swing of 2 either
        // way.
        float shift = pose.WindX * 7 + MathF.Sin(pose.Flutter) * 2;
        // Added at the back and subtracted at the front, so the hem tilts: WindY 0.8 gives -3.2,
        // which lifts the back corner and drops the front one, as y grows downward.
        float rise = -pose.WindY * 4;
        SKPoint[] shape = [new(-wb, waist), new(wb, waist), new(wb + 11 + shift, hem - rise), new(-wb - 10 + shift, hem + rise)];
        using SKPath skirt = RoundedPolygon(shape, 5);
        ArtStyle.DrawShape(canvas, skirt, look.Skirt);
        using SKPaint pleat = Line(2.5f);
        for (int i = 1; i <= 2; i++)
        {
            float t = i / 3f;
            // The hem is 2 * wb + 21 wide, so both ends of a pleat sit at the same fraction: with
            // wb 15 and no shift, the first runs from x -5 to -8.
            canvas.DrawLine(-wb + 2 * wb * t, waist + 8, -wb - 10 + shift + (2 * wb + 21) * t, hem - 3, pleat);
        }
    }

    /// <summary>Nero's two long coat tails, hanging from the back of the waist.</summary>
    public static void CoatTails(SKCanvas canvas, CharacterLook look, Pose pose, Skeleton s)
    {
        if (!look.Has(Extras.CoatTails))
            return;
        SKPoint anchor = new(-look.TorsoBottom / 2 + 8, s.Hip.Y + 2);
        float length = look.HipHeight * 0.72f;
        // The tails are drawn in a frame turned by both tilt and lean; Blown takes this angle back
        // out, so they hang by the world's down.
        float frame = pose.Tilt + pose.Lean;
        (SKPoint c1, SKPoint t1) = Blown(anchor, length, pose, -12, 14, frame);
        // The second tail trails the first by 0.9 radians of flutter; the copy leaves the caller's
        // pose unchanged.
        Pose later = pose with { Flutter = pose.Flutter - 0.9f };
        (SKPoint c2, SKPoint t2) = Blown(new SKPoint(anchor.X + 6, anchor.Y), length * 0.86f, later, -4, 16, frame);
        using SKPath back = Ribbon(anchor, c1, t1, 22, 12);
        ArtStyle.DrawShape(canvas, back, Far(look.Top));
        using SKPath front = Ribbon(new SKPoint(anchor.X + 6, anchor.Y), c2, t2, 20, 11);
        ArtStyle.DrawShape(canvas, front, look.Top);
    }

    /// <summary>Bob's backpack, strapped to his back.</summary>
    public static void Backpack(SKCanvas canvas, CharacterLook look, Skeleton s)
    {
        if (!look.Has(Extras.Backpack))
            return;
        float wt = look.TorsoTop / 2;
        // Reaches 15 behind the back edge and 8 into the torso. Skeleton.Extent has its own circle
        // for the pack, so moving or enlarging the bag means changing that too.
        SKRect bag = new(-wt - 15, s.Shoulder.Y + 1, -wt + 8, s.Hip.Y - 1);
        ArtStyle.DrawRoundRect(canvas, bag, 9, look.Gear);
        SKRect flap = new(bag.Left, bag.Top, bag.Right, bag.Top + bag.Height * 0.38f);
        ArtStyle.DrawRoundRect(canvas, flap, 8, ArtStyle.Highlight(look.Gear), 4);
        using SKPaint buckle = ArtStyle.Fill(look.Trim);
        canvas.DrawRoundRect(new SKRect(bag.MidX - 7, flap.Bottom - 3, bag.MidX - 1, flap.Bottom + 5), 2, 2, buckle);
    }
}
