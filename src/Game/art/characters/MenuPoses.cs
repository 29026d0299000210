using DisasterDash.Game.State;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// The main menu's sequences for the two starter characters: an eager idle that plays forwards and back
/// (the menu ping-pongs it), and the departure when picked: a crouch, then a sprint out of view.
/// </summary>
internal static class MenuPoses
{
    public const int IdleFrames = 8;
    public const int DepartureFrames = 10;

    public static bool Has(players who) => who is players.Bob or players.Orei;

    public static Pose Idle(players who, int frame)
    {
        float t = frame / (float)(IdleFrames - 1);
        return who == players.Orei ? Hop(t) : WarmUp(t);
    }

    /// <summary>Bob warms up: both arms swing from behind him to out in front while his knees dip.</summary>
    private static Pose WarmUp(float t)
    {
        float dip = MathF.Sin(MathF.PI * t);
        return new Pose
        {
            FrontArm = new(-50 + 125 * t, 20 + 35 * dip),
            BackArm = new(-40 + 115 * t, 25 + 35 * dip),
            FrontLeg = new(10 + 10 * dip, 8 + 26 * dip),
            BackLeg = new(-8 + 6 * dip, 8 + 22 * dip),
            Lean = 4 + 8 * dip,
            HeadTilt = -4 - 3 * t,
            Breath = t,
            Face = t > 0.9f ? Face.Happy : Face.Open,
            Mouth = Mouth.Grin,
            WindX = -0.3f * dip,
            Flutter = MathF.PI * t,
        };
    }

    /// <summary>Orei hops on her toes, flinging both arms out in front; the ponytail bounces.</summary>
    private static Pose Hop(float t)
    {
        float up = MathF.Sin(MathF.PI * t);
        return new Pose
        {
            Hover = 8 * up,
            FrontArm = new(30 + 60 * up, 60 - 40 * up),
            BackArm = new(-20 + 55 * up, 50 - 30 * up),
            FrontLeg = new(4, 3 + 12 * up),
            BackLeg = new(-6, 4 + 18 * up),
            HeadTilt = -4 - 4 * up,
            Face = up > 0.9f ? Face.Happy : Face.Open,
            Mouth = Mouth.Grin,
            WindY = 0.5f * up,
            Flutter = MathF.PI * 2 * t,
        };
    }

    public static Pose Departure(int frame) => frame switch
    {
        0 => new Pose
        {
            Sink = 8, Lean = 22, HeadTilt = -10, FrontLeg = new(35, 70), BackLeg = new(-25, 45),
            FrontArm = new(-40, 70), BackArm = new(40, 80), Mouth = Mouth.Grin,
        },
        1 => new Pose
        {
            Sink = 12, Lean = 28, HeadTilt = -14, FrontLeg = new(42, 85), BackLeg = new(-30, 55),
            FrontArm = new(-55, 60), BackArm = new(50, 90), Mouth = Mouth.Grin, WindX = -0.3f,
        },
        2 => Dash(MathF.PI / 2, 6, 0.5f, 0.3f, 1),
        3 => Dash(MathF.PI, 24, 0.8f, 0.6f, 1),
        4 => Dash(MathF.PI * 1.5f, 48, 1f, 1f, 1),
        5 => Dash(0, 74, 0.9f, 1f, 0.7f),
        6 => Dash(MathF.PI / 2, 96, 0.7f, 1f, 0.3f),
        _ => new Pose { Gone = true, Dust = 0.5f - (frame - 7) * 0.17f },
    };

    private static Pose Dash(float phase, float x, float dust, float streaks, float opacity) =>
        MotionPoses.RunAt(phase) with { X = x, Dust = dust, Streaks = streaks, Opacity = opacity, Lean = 20, Mouth = Mouth.Grin };
}
