/*
 * Draws the whole figure through FigurePainter inside a circular clip, placed so that its head
 * sits near the badge's middle; the outline follows once the clip is lifted.
 */
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>A round badge in the character's signature colour with its head and shoulders, for the store and menus.</summary>
internal static class PortraitPainter
{
    public static void Draw(SKCanvas canvas, CharacterLook look, int size)
    {
        float half = size / 2f, radius = half - ArtStyle.Outline;
        using SKPath badge = new();
        badge.AddCircle(half, half, radius);
        using SKPaint back = ArtStyle.VerticalGradient(half - radius, half + radius, ArtStyle.Lighten(look.Accent, 0.5f), look.Accent);
        canvas.DrawPath(badge, back);

        canvas.Save();
        canvas.ClipPath(badge, SKClipOperation.Intersect, true);
        Pose pose = MotionPoses.Idle(0) with { Grounded = false, Mouth = Mouth.Grin, FrontArm = new(14, 30), WindX = -0.3f };
        Skeleton skeleton = Skeleton.Build(look, pose);
        float scale = size / 96f;
        SKPoint head = skeleton.Head;
        // Works back from the head: subtracting its scaled offset puts it at half - 4 across and
        // 47% down, so at size 96 (scale 1) it lands on 44, 45.12.
        SKPoint feet = new(half - 4 - head.X * scale, size * 0.47f - head.Y * scale);
        FigurePainter.Draw(canvas, look, pose, feet, scale);
        canvas.Restore();
        ArtStyle.StrokeOutline(canvas, badge);
    }
}
