/*
 * Builds the head from the skeleton's head centre and the look's radius, with nearly all features
 * placed as fractions of that radius so they scale together. Draw turns the canvas about the neck
 * once, then layers neck, back hair, skull, ear, eyes, beard, mouth and front hair with headgear.
 * Stone characters get a mossy boulder instead of a skull, and no neck or ear. For visor wearers
 * the eyes are left to HeadgearPainter.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>The head in three-quarter view facing right: neck, skull, ear, eyes, beard and mouth.</summary>
internal static class HeadPainter
{
    private static readonly SKColor Blush = new(0xFF, 0x7A, 0x9A, 0x70);
    private static readonly SKColor Tongue = new(0xF0, 0x5A, 0x6E);

    public static void Draw(SKCanvas canvas, CharacterLook look, Pose pose, Skeleton s)
    {
        float r = look.HeadRadius;
        SKPoint c = s.Head;
        bool stone = look.Has(Extras.Stone);
        canvas.Save();
        // Applies on top of the body's lean and tilt, so the nod carries hair, face and headgear
        // along.
        canvas.RotateDegrees(pose.HeadTilt, s.Neck.X, s.Neck.Y);
        // The neck's upper end lies half a radius below the head's centre, inside the skull, which
        // is drawn later and hides it.
        if (!stone)
            Tube(canvas, [new(s.Neck.X, s.Neck.Y + 6), new(c.X - 1, c.Y + r * 0.5f)], r * 0.62f, ArtStyle.Shade(look.Skin));
        HairPainter.Behind(canvas, look, pose, c, r);
        using (SKPath head = stone ? Boulder(c, r) : Skull(c, r))
        {
            ArtStyle.DrawShape(canvas, head, look.Skin);
            if (stone)
                Moss(canvas, look, head, c, r);
        }
        if (!stone)
            Ear(canvas, look, c, r);
        if (look.Headgear != Headgear.Visor)
            Eyes(canvas, look, pose.Face, c, r);
        if (look.Has(Extras.Beard))
            Beard(canvas, look, c, r);
        // A beard shifts the mouth down by 0.14 r and slightly forward, so that it sits within the
        // beard; it has to be drawn after the beard to be seen.
        DrawMouth(canvas, pose.Mouth, look.Has(Extras.Beard) ? new SKPoint(c.X + 0.66f * r, c.Y + 0.56f * r) : new SKPoint(c.X + 0.58f * r, c.Y + 0.42f * r), r);
        HairPainter.Front(canvas, look, pose, c, r);
        canvas.Restore();
    }

    private static SKPath Skull(SKPoint c, float r)
    {
        using SKPath round = new();
        round.AddCircle(c.X, c.Y, r);
        using SKPath nose = new();
        // The nose is a small circle centred near the skull's edge, so it sticks out by about 0.14
        // r.
        nose.AddCircle(c.X + 0.96f * r, c.Y + 0.14f * r, 0.17f * r);
        // Op returns null when the union fails, and the head is then a plain circle. That fallback
        // is a copy because round is disposed on return; the caller disposes the result.
        return round.Op(nose, SKPathOp.Union) ?? new SKPath(round);
    }

    private static SKPath Boulder(SKPoint c, float r)
    {
        // Uneven factors make the rock irregular but identical on each draw. Corners stand 45
        // degrees apart starting at 10, and at r = 20 the first lies 20 * 1.04 * 1.04 = 21.6 from
        // the centre.
        ReadOnlySpan<float> bumps = [1.04f, 0.97f, 1.07f, 0.96f, 1.03f, 0.94f, 1.06f, 0.99f];
        Span<SKPoint> points = stackalloc SKPoint[bumps.Length];
        for (int i = 0; i < bumps.Length; i++)
            points[i] = OnCircle(c, r * bumps[i] * 1.04f, i * 45f + 10f);
        return RoundedPolygon(points, r * 0.32f);
    }

    private static void Moss(SKCanvas canvas, CharacterLook look, SKPath head, SKPoint c, float r)
    {
        canvas.Save();
        // The moss shapes reach well beyond the head, so the clip trims both their fill and their
        // line, leaving only the lower edge visible on the rock.
        canvas.ClipPath(head, SKClipOperation.Intersect, true);
        using SKPath moss = new();
        moss.AddOval(new SKRect(c.X - 1.3f * r, c.Y - 1.5f * r, c.X + 0.5f * r, c.Y - 0.55f * r));
        moss.AddCircle(c.X + 0.45f * r, c.Y - 0.95f * r, 0.3f * r);
        ArtStyle.FillShaded(canvas, moss, look.Hair);
        using SKPaint line = Line(3);
        canvas.DrawPath(moss, line);
        // Three strokes share one point, forming a crack that forks in two.
        canvas.DrawLine(c.X - 0.7f * r, c.Y + 0.2f * r, c.X - 0.35f * r, c.Y + 0.5f * r, line);
        canvas.DrawLine(c.X - 0.35f * r, c.Y + 0.5f * r, c.X - 0.45f * r, c.Y + 0.8f * r, line);
        canvas.DrawLine(c.X - 0.35f * r, c.Y + 0.5f * r, c.X - 0.05f * r, c.Y + 0.62f * r, line);
        using SKPaint pit = ArtStyle.Fill(ArtStyle.Shade(look.Skin));
        canvas.DrawCircle(c.X - 0.62f * r, c.Y - 0.18f * r, 0.09f * r, pit);
        canvas.DrawCircle(c.X + 0.15f * r, c.Y + 0.78f * r, 0.07f * r, pit);
        canvas.DrawCircle(c.X - 0.15f * r, c.Y - 0.35f * r, 0.06f * r, pit);
        canvas.Restore();
        // Drawn again after the clip is lifted, because the moss paints right up to the head's
        // edge.
        ArtStyle.StrokeOutline(canvas, head);
    }

    private static void Ear(SKCanvas canvas, CharacterLook look, SKPoint c, float r)
    {
        SKPoint e = new(c.X - 0.3f * r, c.Y + 0.14f * r);
        using SKPath ear = new();
        ear.AddOval(new SKRect(e.X - 0.17f * r, e.Y - 0.22f * r, e.X + 0.17f * r, e.Y + 0.22f * r));
        ArtStyle.DrawShape(canvas, ear, look.Skin, 4);
        using SKPaint line = Line(2.5f);
        // Sweeps from 110 to 270 degrees, the left side of the oval, so the inner fold opens
        // towards the face.
        canvas.DrawArc(new SKRect(e.X - 0.07f * r, e.Y - 0.11f * r, e.X + 0.09f * r, e.Y + 0.11f * r), 110, 160, false, line);
    }

    private static void Eyes(SKCanvas canvas, CharacterLook look, Face face, SKPoint c, float r)
    {
        // The far eye sits close to the skull's right edge and is drawn narrower, which gives the
        // three-quarter turn.
        SKPoint near = new(c.X + 0.40f * r, c.Y - 0.02f * r);
        SKPoint far = new(c.X + 0.80f * r, c.Y - 0.02f * r);
        bool stone = look.Has(Extras.Stone);
        if (face == Face.Open)
        {
            using SKPaint ink = ArtStyle.Fill(stone ? look.Trim : ArtStyle.Ink);
            SKSize nearSize = new(0.14f * r, 0.22f * r), farSize = new(0.1f * r, 0.19f * r);
            canvas.DrawOval(near, nearSize, ink);
            canvas.DrawOval(far, farSize, ink);
            if (stone)
            {
                using SKPaint rim = Line(2.5f);
                canvas.DrawOval(near, nearSize, rim);
                canvas.DrawOval(far, farSize, rim);
            }
            ArtStyle.Gloss(canvas, near.X + 0.045f * r, near.Y - 0.08f * r, 0.055f * r, 0.07f * r, 235);
            ArtStyle.Gloss(canvas, far.X + 0.035f * r, far.Y - 0.08f * r, 0.04f * r, 0.055f * r, 235);
        }
        else
        {
            // There is no using here because EyeGlyphs.Draw takes over the paint and disposes it.
            EyeGlyphs.Draw(canvas, face, near, far, r, Line(3.5f));
        }
        using SKPaint brow = Line(stone ? 4.5f : 3f);
        // The brows ignore the expression and stay put while the eyes below change.
        canvas.DrawLine(near.X - 0.13f * r, near.Y - 0.36f * r, near.X + 0.1f * r, near.Y - 0.41f * r, brow);
        canvas.DrawLine(far.X - 0.06f * r, far.Y - 0.4f * r, far.X + 0.1f * r, far.Y - 0.38f * r, brow);
        // This extra brings the blush on the cheek along with the lashes, whatever the expression.
        if (look.Has(Extras.Lashes))
        {
            using SKPaint lash = Line(2.5f);
            canvas.DrawLine(near.X - 0.09f * r, near.Y - 0.14f * r, near.X - 0.22f * r, near.Y - 0.24f * r, lash);
            canvas.DrawLine(near.X - 0.03f * r, near.Y - 0.18f * r, near.X - 0.12f * r, near.Y - 0.3f * r, lash);
            using SKPaint blush = ArtStyle.Fill(Blush);
            canvas.DrawOval(new SKPoint(c.X + 0.5f * r, c.Y + 0.3f * r), new SKSize(0.17f * r, 0.09f * r), blush);
        }
    }

    private static void Beard(SKCanvas canvas, CharacterLook look, SKPoint c, float r)
    {
        using SKPath beard = new();
        // One closed outline: from beside the ear along the cheek, under the nose to the front,
        // round the chin at 1.34 r and back up to the start.
        beard.MoveTo(c.X - 0.3f * r, c.Y - 0.2f * r);
        beard.LineTo(c.X - 0.02f * r, c.Y - 0.16f * r);
        beard.QuadTo(c.X + 0.08f * r, c.Y + 0.3f * r, c.X + 0.45f * r, c.Y + 0.32f * r);
        beard.QuadTo(c.X + 0.8f * r, c.Y + 0.12f * r, c.X + 1.1f * r, c.Y + 0.34f * r);
        beard.QuadTo(c.X + 1.16f * r, c.Y + 0.95f * r, c.X + 0.62f * r, c.Y + 1.34f * r);
        beard.QuadTo(c.X + 0.1f * r, c.Y + 1.3f * r, c.X - 0.32f * r, c.Y + 0.72f * r);
        beard.QuadTo(c.X - 0.48f * r, c.Y + 0.3f * r, c.X - 0.3f * r, c.Y - 0.2f * r);
        beard.Close();
        ArtStyle.DrawShape(canvas, beard, look.Hair);
        using SKPaint curl = ArtStyle.Stroke(ArtStyle.Shade(look.Hair), 3);
        // Both curls sweep from 20 to 160 degrees, the lower part of their ovals, so they hang
        // like shallow cups.
        canvas.DrawArc(new SKRect(c.X + 0.1f * r, c.Y + 0.7f * r, c.X + 0.5f * r, c.Y + 1.05f * r), 20, 140, false, curl);
        canvas.DrawArc(new SKRect(c.X - 0.25f * r, c.Y + 0.35f * r, c.X + 0.1f * r, c.Y + 0.7f * r), 20, 140, false, curl);
    }

    private static void DrawMouth(SKCanvas canvas, Mouth mouth, SKPoint m, float r)
    {
        using SKPaint line = Line(3.5f);
        using SKPaint ink = ArtStyle.Fill(ArtStyle.Ink);
        using SKPath path = new();
        switch (mouth)
        {
            case Mouth.Smile:
                path.MoveTo(m.X - 0.17f * r, m.Y - 0.05f * r);
                path.QuadTo(m.X, m.Y + 0.14f * r, m.X + 0.19f * r, m.Y - 0.07f * r);
                canvas.DrawPath(path, line);
                break;
            case Mouth.Grin:
                path.MoveTo(m.X - 0.2f * r, m.Y - 0.08f * r);
                path.QuadTo(m.X, m.Y + 0.36f * r, m.X + 0.22f * r, m.Y - 0.1f * r);
                // The grin is closed into a filled shape, unlike the smile, which stays an open
                // stroke. Its curve bottoms out near 0.135 r, not at the control point's 0.36 r.
                path.Close();
                canvas.DrawPath(path, ink);
                using (SKPaint tongue = ArtStyle.Fill(Tongue))
                    canvas.DrawOval(new SKPoint(m.X + 0.01f * r, m.Y + 0.1f * r), new SKSize(0.08f * r, 0.04f * r), tongue);
                break;
            case Mouth.Open:
                canvas.DrawOval(new SKPoint(m.X + 0.02f * r, m.Y + 0.03f * r), new SKSize(0.09f * r, 0.11f * r), ink);
                break;
            case Mouth.Shout:
                canvas.DrawOval(new SKPoint(m.X + 0.02f * r, m.Y + 0.05f * r), new SKSize(0.13f * r, 0.17f * r), ink);
                break;
            default:
                // Any other mouth becomes a wavering line of four steps from -0.2 r to 0.2 r,
                // dipping to 0.07 r on odd steps and rising to -0.02 r on even ones.
                path.MoveTo(m.X - 0.2f * r, m.Y);
                for (int i = 1; i <= 4; i++)
                    path.LineTo(m.X - 0.2f * r + i * 0.1f * r, m.Y + (i % 2 == 1 ? 0.07f : -0.02f) * r);
                canvas.DrawPath(path, line);
                break;
        }
    }
}
