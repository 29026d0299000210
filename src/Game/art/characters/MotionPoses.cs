namespace DisasterDash.Game.Art.Characters;

/// <summary>The poses of moving about: breathing on the spot, the run cycle, the jump and the fall.</summary>
internal static class MotionPoses
{
    public const int IdleFrames = 6;
    public const int RunFrames = 12;
    public const int JumpFrames = 3;
    public const int FallFrames = 2;

    private const float Tau = MathF.PI * 2;

    // In the air the hips stay where they are when standing and the legs tuck up under them, so the
    // body does not jump when the animation switches from the run.
    private static readonly Pose Airborne = new() { Grounded = false, Lift = ArtStyle.Outline / 2 };

    public static Pose Idle(int frame)
    {
        float t = frame / (float)IdleFrames;
        float s = MathF.Sin(Tau * t);
        return new Pose
        {
            Breath = 0.5f + 0.5f * s,
            HeadTilt = -1 - 1.5f * s,
            FrontArm = new(8 + 2 * s, 14 + 5 * s),
            BackArm = new(-6 - 2 * s, 12 + 4 * s),
            FrontLeg = new(4, 3),
            BackLeg = new(-5, 3),
            Face = frame == IdleFrames - 2 ? Face.Blink : Face.Open,
            Flutter = Tau * t,
        };
    }

    /// <summary>
    /// One step of the run, <paramref name="phase"/> in radians: the near leg reaches forward at π/2 while
    /// the far leg pushes off behind, and each arm swings against its leg.
    /// </summary>
    public static Pose RunAt(float phase) => new()
    {
        FrontLeg = Leg(phase),
        BackLeg = Leg(phase + MathF.PI),
        FrontArm = Arm(phase + MathF.PI),
        BackArm = Arm(phase),
        Lean = 13,
        HeadTilt = -7 + 2 * MathF.Cos(2 * phase),
        Breath = 0.5f + 0.5f * MathF.Cos(2 * phase),
        // Airborne between the strides, when the legs are furthest apart.
        Hover = 4 * (1 - MathF.Cos(2 * phase)) / 2,
        Mouth = Mouth.Open,
        WindX = -1,
        WindY = -0.12f,
        Flutter = 2 * phase,
    };

    public static Pose Run(int frame) => RunAt(Tau * frame / RunFrames);

    public static Pose Jump(int frame) => frame switch
    {
        0 => Airborne with
        {
            FrontLeg = new(38, 62), BackLeg = new(-26, 28), FrontArm = new(96, 34), BackArm = new(-48, 40),
            Lean = 6, Mouth = Mouth.Grin, WindX = -0.4f, WindY = 0.8f, Flutter = 0.5f,
        },
        1 => Airborne with
        {
            FrontLeg = new(68, 108), BackLeg = new(6, 96), FrontArm = new(104, 40), BackArm = new(-62, 52),
            Lean = 9, Mouth = Mouth.Grin, WindX = -0.45f, WindY = 0.7f, Flutter = 1.5f,
        },
        _ => Airborne with
        {
            FrontLeg = new(52, 84), BackLeg = new(-6, 70), FrontArm = new(92, 44), BackArm = new(-40, 44),
            Lean = 7, Mouth = Mouth.Open, WindX = -0.4f, WindY = 0.2f, Flutter = 2.5f,
        },
    };

    public static Pose Fall(int frame) => Airborne with
    {
        FrontLeg = new(24, 24 + 8 * frame),
        BackLeg = new(-12, 46 - 8 * frame),
        FrontArm = new(104 - 12 * frame, 14 + 10 * frame),
        BackArm = new(150 + 14 * frame, 22),
        Lean = 2,
        Mouth = Mouth.Shout,
        WindX = -0.7f,
        WindY = -0.45f,
        Flutter = MathF.PI * frame,
    };

    private static Limb Leg(float phase)
    {
        // The knee folds as the leg swings through under the body and straightens to reach and push.
        float fold = MathF.Pow(MathF.Max(0, MathF.Cos(phase + 0.35f)), 1.3f);
        return new Limb(6 + 40 * MathF.Sin(phase), 14 + 88 * fold);
    }

    private static Limb Arm(float phase) => new(6 + 46 * MathF.Sin(phase), 75 + 25 * MathF.Sin(phase));
}
