/*
 * Supplies the body pose for each frame of the damage, death and revive animations, which
 * AnimationTable.PoseOf looks up by frame number. Most frames are with-copies of two base poses,
 * Recoil and Lying, so editing a base shifts every frame that does not override the changed value.
 * The sequences are meant to join: death ends lying down, revival starts from there and finishes
 * on the first idle pose.
 */
namespace DisasterDash.Game.Art.Characters;

/// <summary>The poses of getting hurt: the hit recoil, the knock-out fall and the glowing revival.</summary>
internal static class DramaPoses
{
    /// <summary>
    /// These counts must agree with the switches below, whose default arm is the last frame.
    /// Raising a count without adding an arm only repeats that pose.
    /// </summary>
    public const int DamageFrames = 4;
    public const int DeathFrames = 6;
    public const int ReviveFrames = 6;

    private static readonly Pose Recoil = new()
    {
        Lean = -18, HeadTilt = -14, X = -5,
        FrontArm = new(95, 25), BackArm = new(60, 35), FrontLeg = new(22, 35), BackLeg = new(-20, 25),
        Face = Face.Squint, Mouth = Mouth.Shout, WindX = 0.6f,
    };

    /// <summary>On its back, limbs loose, feet slid forward so the body lies centred over the pivot.</summary>
    private static readonly Pose Lying = new()
    {
        Tilt = -90, Centre = 1,
        FrontLeg = new(16, 26), BackLeg = new(4, 12), FrontArm = new(128, 24), BackArm = new(34, 22),
        Face = Face.KnockedOut, Mouth = Mouth.Wavy, WindX = -0.3f, WindY = -0.6f,
    };

    /// <summary>
    /// The push back peaks on frame 1, with X going -4, -9, -7, -3, and then eases off towards
    /// standing. Flash and Hurt alternate between frames, which gives the flicker.
    /// </summary>
    public static Pose Damage(int frame) => frame switch
    {
        0 => Recoil with { Flash = 1, X = -4 },
        1 => Recoil with { Lean = -24, X = -9, Hurt = 1 },
        2 => Recoil with { Lean = -16, X = -7, Flash = 0.8f },
        _ => Recoil with { Lean = -5, X = -3, Hurt = 0.4f, FrontArm = new(40, 50), Mouth = Mouth.Open },
    };

    /// <summary>
    /// Tilt goes through -30 and -62 to the -90 of Lying while Hover sinks from 16 to 12 to 6. The
    /// animation does not loop, so the default arm is the pose that stays on screen.
    /// </summary>
    public static Pose Death(int frame) => frame switch
    {
        0 => Recoil with { Flash = 1, Lean = -22 },
        1 => Recoil with
        {
            Hurt = 0.7f, Tilt = -30, Centre = 0.3f, Hover = 16, FrontArm = new(160, 20), BackArm = new(140, 30),
            FrontLeg = new(50, 40), BackLeg = new(30, 50), WindX = 0.7f,
        },
        2 => Recoil with
        {
            Tilt = -62, Centre = 0.7f, Hover = 12, FrontArm = new(150, 20), BackArm = new(120, 30),
            FrontLeg = new(40, 40), BackLeg = new(24, 46), WindX = 0.4f, WindY = -0.4f,
        },
        3 => Lying with { Hover = 6, Face = Face.Squint, Mouth = Mouth.Shout, FrontLeg = new(30, 40), FrontArm = new(140, 30) },
        4 => Lying with { Stars = 1 },
        _ => Lying with { Stars = 2 },
    };

    /// <summary>
    /// Sparkles rise by one a frame, while Glow peaks on frames 2 and 3 and fades to 0.35. Ending
    /// on MotionPoses.Idle(0) lets the idle animation take over without a jump in the body.
    /// </summary>
    public static Pose Revive(int frame) => frame switch
    {
        0 => Lying with { Face = Face.Blink, Mouth = Mouth.Smile, Glow = 0.4f, Sparkles = 1 },
        1 => Lying with { Face = Face.Blink, Mouth = Mouth.Smile, Glow = 0.75f, Sparkles = 2, Hover = 5 },
        2 => Lying with
        {
            Tilt = -55, Centre = 0.6f, Hover = 20, Glow = 1, Sparkles = 3, Face = Face.Blink, Mouth = Mouth.Smile,
            FrontLeg = new(10, 30), BackLeg = new(-5, 35), FrontArm = new(40, 20), BackArm = new(-10, 20),
        },
        3 => new Pose
        {
            Tilt = -20, Centre = 0.2f, Hover = 16, Glow = 1, Sparkles = 4, Face = Face.Happy,
            FrontLeg = new(8, 30), BackLeg = new(-8, 34), FrontArm = new(90, 30), BackArm = new(60, 30),
        },
        4 => new Pose
        {
            Hover = 6, Glow = 0.8f, Sparkles = 5, Face = Face.Happy, Mouth = Mouth.Grin,
            FrontLeg = new(8, 20), BackLeg = new(-10, 25), FrontArm = new(100, 30), BackArm = new(150, 20),
        },
        _ => MotionPoses.Idle(0) with { Glow = 0.35f, Sparkles = 6 },
    };
}
