/*
 * Turns a look and a pose into a drawn character. Draw builds the skeleton, works out how far to
 * raise it, then nests canvas states: feet position and scale, the pose's shift and lift, then the
 * tilt with optional layers for fading and tinting. Body runs inside those and calls the limb,
 * outfit and head painters from back to front. Every Save or SaveLayer needs its matching Restore,
 * or later drawing inherits the wrong transform.
 */
using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// Draws one character in one pose: effects behind, then the body back to front (far arm, far leg,
/// near leg, torso, head, near arm), tinted for hits and revivals, then effects in front.
/// </summary>
internal static class FigurePainter
{
    /// <summary>Draws the figure with its feet centre at <paramref name="feet"/> (canvas pixels), scaled uniformly.</summary>
    public static void Draw(SKCanvas canvas, CharacterLook look, Pose pose, SKPoint feet, float scale)
    {
        Skeleton s = Skeleton.Build(look, pose);
        (float lowest, float middle) = s.Extent(look, pose);
        // A grounded figure is raised by its lowest extent plus half the outline width, so that
        // the edge of the stroke, not of the shape, meets the ground; Hover is added on top.
        // Otherwise the pose's own Lift decides.
        float lift = pose.Grounded ? lowest + ArtStyle.Outline / 2 + pose.Hover : pose.Lift;
        canvas.Save();
        canvas.Translate(feet.X, feet.Y);
        canvas.Scale(scale);
        // The origin must still be the feet on the ground here, so this comes before the pose's
        // shift and lift.
        FigureEffects.Ground(canvas, pose);
        // Centre blends between keeping the skeleton's own horizontal offset (0) and cancelling it
        // fully (1).
        canvas.Translate(pose.X - middle * pose.Centre, -lift);
        // The effects are drawn outside the tilt rotation, so their anchor points get the lean and
        // tilt by calculation, matching what the canvas does to the body.
        SKPoint chest = Rotate(s.Leaned(new SKPoint(0, (s.Shoulder.Y + s.Hip.Y) / 2)), SKPoint.Empty, pose.Tilt);
        SKPoint head = Rotate(s.Leaned(s.Head), SKPoint.Empty, pose.Tilt);
        FigureEffects.Behind(canvas, look, pose, chest);
        // Gone hides only the body; the effects behind and in front are still drawn.
        if (!pose.Gone)
        {
            canvas.Save();
            if (pose.Opacity < 1)
            {
                using SKPaint fade = new() { Color = SKColors.White.WithAlpha((byte)(255 * pose.Opacity)) };
                // Fading the finished figure as one layer keeps overlapping limbs from showing
                // through each other, as they would if each part were drawn half transparent.
                canvas.SaveLayer(fade);
            }
            canvas.RotateDegrees(pose.Tilt);
            using SKPaint? tint = Tint(pose);
            if (tint is not null)
                canvas.SaveLayer(tint);
            Body(canvas, look, pose, s);
            // Layers close in reverse order: the tint is applied first, then the fade, then the
            // tilt is undone. The conditions must match those that opened them.
            if (tint is not null)
                canvas.Restore();
            if (pose.Opacity < 1)
                canvas.Restore();
            canvas.Restore();
        }
        FigureEffects.Front(canvas, look, pose, chest, head);
        canvas.Restore();
    }

    /// <summary>
    /// The lean turns only the upper body about the hip. The legs belong between the far arm and
    /// the torso but must not lean, so the leaned state is closed for them and opened again.
    /// </summary>
    private static void Body(SKCanvas canvas, CharacterLook look, Pose pose, Skeleton s)
    {
        Upper(canvas, s);
        OutfitPainter.CoatTails(canvas, look, pose, s);
        Arm(canvas, look, s.BackShoulder, s.BackElbow, s.BackHand, far: true);
        OutfitPainter.Backpack(canvas, look, s);
        canvas.Restore();

        Leg(canvas, look, s.BackHip, s.BackKnee, s.BackAnkle, s.BackShin, far: true);
        Leg(canvas, look, s.FrontHip, s.FrontKnee, s.FrontAnkle, s.FrontShin, far: false);

        Upper(canvas, s);
        OutfitPainter.Skirt(canvas, look, pose, s);
        using (SKPath torso = OutfitPainter.TorsoPath(look, s))
        {
            ArtStyle.DrawShape(canvas, torso, look.Top);
            OutfitPainter.TorsoDetails(canvas, look, torso, s);
        }
        HeadPainter.Draw(canvas, look, pose, s);
        Arm(canvas, look, s.FrontShoulder, s.FrontElbow, s.FrontHand, far: false);
        canvas.Restore();
    }

    /// <summary>
    /// Leaves a saved canvas state open; the caller must call Restore once for each call.
    /// </summary>
    private static void Upper(SKCanvas canvas, Skeleton s)
    {
        canvas.Save();
        canvas.RotateDegrees(s.Lean, s.Hip.X, s.Hip.Y);
    }

    private static void Leg(SKCanvas canvas, CharacterLook look, SKPoint hip, SKPoint knee, SKPoint ankle, float shin, bool far)
    {
        SKPoint[] leg = [hip, knee, ankle];
        SKColor cover = far ? Far(look.Legs) : look.Legs;
        if (look.LegCover >= 1)
        {
            Tube(canvas, leg, look.LegWidth, cover);
        }
        else
        {
            Tube(canvas, leg, look.LegWidth * 0.85f, far ? Far(look.Skin) : look.Skin);
            // The cover is wider than the skin beneath, so its hem stands out: at LegWidth 20 the
            // skin is 17 wide and the cover 23.
            Tube(canvas, Part(leg, 0, look.LegCover), look.LegWidth + 3, cover);
        }
        Shoe(canvas, look, ankle, shin, far);
    }

    private static void Shoe(SKCanvas canvas, CharacterLook look, SKPoint ankle, float shin, bool far)
    {
        canvas.Save();
        // Positive canvas angles turn clockwise, so the minus sign makes a positive shin angle
        // raise the toe, which points right.
        canvas.RotateDegrees(-shin, ankle.X, ankle.Y);
        bool stone = look.Has(Extras.Stone);
        SKRect rect = stone
            ? new SKRect(ankle.X - 10, ankle.Y - 7, ankle.X + 16, ankle.Y + Skeleton.AnkleHeight)
            : new SKRect(ankle.X - 7, ankle.Y - 5, ankle.X + 17, ankle.Y + Skeleton.AnkleHeight);
        using SKPath shoe = new();
        shoe.AddRoundRect(rect, stone ? 5 : 7, stone ? 5 : 6);
        SKColor color = far ? Far(look.Shoes) : look.Shoes;
        ArtStyle.FillShaded(canvas, shoe, color);
        if (!stone)
        {
            canvas.Save();
            canvas.ClipPath(shoe, SKClipOperation.Intersect, true);
            using SKPaint sole = ArtStyle.Fill(far ? Far(look.Sole) : look.Sole);
            // The strip overshoots the shoe by 2 units on three sides, and the clip trims it to
            // the rounded corners.
            canvas.DrawRect(new SKRect(rect.Left - 2, rect.Bottom - 4.5f, rect.Right + 2, rect.Bottom + 2), sole);
            canvas.Restore();
        }
        ArtStyle.StrokeOutline(canvas, shoe);
        canvas.Restore();
    }

    private static void Arm(SKCanvas canvas, CharacterLook look, SKPoint shoulder, SKPoint elbow, SKPoint hand, bool far)
    {
        SKPoint[] arm = [shoulder, elbow, hand];
        SKColor sleeve = far ? Far(look.Sleeve) : look.Sleeve;
        SKColor skin = far ? Far(look.Skin) : look.Skin;
        if (look.SleeveLength >= 1)
        {
            Tube(canvas, arm, look.ArmWidth, sleeve);
        }
        else
        {
            Tube(canvas, arm, look.ArmWidth * 0.85f, skin);
            // Without any sleeve length the arm stays bare, whereas a leg gets its cover piece
            // even then.
            if (look.SleeveLength > 0)
                Tube(canvas, Part(arm, 0, look.SleeveLength), look.ArmWidth + 3, sleeve);
        }
        ArtStyle.DrawCircle(canvas, hand.X, hand.Y, look.HandRadius, look.Has(Extras.Stone) ? sleeve : skin);
    }

    /// <summary>
    /// Only one tint applies at a time: Flash wins over Hurt, and Hurt over Glow. Null means no
    /// layer is needed; otherwise the caller disposes the paint.
    /// </summary>
    private static SKPaint? Tint(Pose pose)
    {
        SKColor tint;
        if (pose.Flash > 0)
            tint = new SKColor(255, 255, 255, (byte)(235 * pose.Flash));
        else if (pose.Hurt > 0)
            tint = new SKColor(255, 40, 50, (byte)(120 * pose.Hurt));
        else if (pose.Glow > 0)
            tint = new SKColor(255, 236, 150, (byte)(110 * pose.Glow));
        else
            return null;
        // SrcATop keeps the layer's own alpha, so the colour lands only where the figure was
        // drawn. Hurt 0.5, for instance, mixes in red at alpha 60.
        return new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.SrcATop) };
    }
}
