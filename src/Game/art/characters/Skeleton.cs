using SkiaSharp;
using static DisasterDash.Game.Art.Characters.ShapeTools;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// The joints of one look in one pose, in figure space. Legs are placed directly; the upper body
/// (torso, head, arms) is given unleaned and drawn under a rotation of <see cref="Lean"/> about the hip.
/// </summary>
internal sealed class Skeleton
{
    /// <summary>Height of the ankle above the sole.</summary>
    public const float AnkleHeight = 9f;

    public SKPoint Hip;
    public SKPoint FrontHip, FrontKnee, FrontAnkle, BackHip, BackKnee, BackAnkle;
    public float FrontShin, BackShin;
    public SKPoint Shoulder, Neck, Head;
    public SKPoint FrontShoulder, FrontElbow, FrontHand, BackShoulder, BackElbow, BackHand;
    public float Lean;

    public static Skeleton Build(CharacterLook look, Pose pose)
    {
        Skeleton s = new() { Lean = pose.Lean };
        float legSegment = (look.HipHeight - AnkleHeight) / 2f;
        s.Hip = new SKPoint(0, -look.HipHeight + pose.Sink);
        s.FrontHip = new SKPoint(2, s.Hip.Y);
        s.BackHip = new SKPoint(-3, s.Hip.Y);
        s.FrontKnee = Along(s.FrontHip, pose.FrontLeg.Swing, legSegment);
        s.FrontShin = pose.FrontLeg.Swing - pose.FrontLeg.Bend;
        s.FrontAnkle = Along(s.FrontKnee, s.FrontShin, legSegment);
        s.BackKnee = Along(s.BackHip, pose.BackLeg.Swing, legSegment);
        s.BackShin = pose.BackLeg.Swing - pose.BackLeg.Bend;
        s.BackAnkle = Along(s.BackKnee, s.BackShin, legSegment);

        s.Shoulder = new SKPoint(0, s.Hip.Y - look.TorsoHeight + 4 - pose.Breath * 2.5f);
        s.Neck = new SKPoint(2, s.Shoulder.Y - 2);
        s.Head = new SKPoint(3, s.Shoulder.Y - look.HeadRadius * 0.82f);
        float armSegment = look.ArmLength / 2f;
        s.FrontShoulder = new SKPoint(1, s.Shoulder.Y + 5);
        s.FrontElbow = Along(s.FrontShoulder, pose.FrontArm.Swing, armSegment);
        s.FrontHand = Along(s.FrontElbow, pose.FrontArm.Swing + pose.FrontArm.Bend, armSegment);
        s.BackShoulder = new SKPoint(-2, s.Shoulder.Y + 5);
        s.BackElbow = Along(s.BackShoulder, pose.BackArm.Swing, armSegment);
        s.BackHand = Along(s.BackElbow, pose.BackArm.Swing + pose.BackArm.Bend, armSegment);
        return s;
    }

    /// <summary>An upper-body point as it lands after the lean.</summary>
    public SKPoint Leaned(SKPoint p) => Rotate(p, Hip, Lean);

    /// <summary>The two bottom corners of a shoe at an ankle, where the sole meets the ground.</summary>
    public static (SKPoint Heel, SKPoint Toe) Sole(SKPoint ankle, float shin)
    {
        return (Rotate(new SKPoint(ankle.X - 7, ankle.Y + AnkleHeight), ankle, -shin),
                Rotate(new SKPoint(ankle.X + 17, ankle.Y + AnkleHeight), ankle, -shin));
    }

    /// <summary>
    /// The figure's extent once tipped by the pose's tilt about the feet: how far below the ground
    /// its lowest point lies (raising the root by this stands or lays the figure on the ground), and the
    /// middle of its horizontal span (for centring a lying body over the pivot).
    /// </summary>
    public (float Lowest, float MiddleX) Extent(CharacterLook look, Pose pose)
    {
        float tilt = pose.Tilt;
        float lowest = float.MinValue, left = float.MaxValue, right = float.MinValue;
        void Take(SKPoint p, float radius)
        {
            SKPoint q = Rotate(p, SKPoint.Empty, tilt);
            lowest = MathF.Max(lowest, q.Y + radius);
            left = MathF.Min(left, q.X - radius);
            right = MathF.Max(right, q.X + radius);
        }

        (SKPoint heel, SKPoint toe) = Sole(FrontAnkle, FrontShin);
        Take(heel, 0); Take(toe, 0);
        (heel, toe) = Sole(BackAnkle, BackShin);
        Take(heel, 0); Take(toe, 0);
        Take(FrontKnee, look.LegWidth / 2);
        Take(BackKnee, look.LegWidth / 2);
        Take(Hip, look.TorsoBottom / 2);
        Take(Leaned(Shoulder), look.TorsoTop / 2);
        // Hair, hats and brims stand out past the skull.
        Take(Leaned(Head), look.HeadRadius * (look.Headgear is Headgear.HardHat or Headgear.Cap ? 1.4f : 1.2f));
        Take(Leaned(FrontHand), look.HandRadius);
        Take(Leaned(BackHand), look.HandRadius);
        if (look.Has(Extras.Backpack))
            Take(Leaned(new SKPoint(-look.TorsoTop / 2 - 10, (Shoulder.Y + Hip.Y) / 2)), 4);
        if (look.HairStyle == HairStyle.Ponytail)
        {
            (_, SKPoint tip) = HairPainter.PonytailTip(look, pose, Head);
            Take(Leaned(Rotate(tip, Neck, pose.HeadTilt)), 4);
        }
        return (lowest, (left + right) / 2);
    }
}
