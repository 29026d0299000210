namespace DisasterDash.Game.Art.Characters;

/// <summary>The two joint angles of one limb, in degrees.</summary>
/// <param name="Swing">Upper segment from straight down; positive swings forward (towards the facing side).</param>
/// <param name="Bend">Knees fold backwards, elbows forwards; 0 is a straight limb.</param>
internal readonly record struct Limb(float Swing, float Bend);

/// <summary>How the eyes look in a frame.</summary>
internal enum Face
{
    Open,
    Blink,
    Happy,
    Squint,
    KnockedOut,
}

/// <summary>How the mouth looks in a frame.</summary>
internal enum Mouth
{
    Smile,
    Grin,
    Open,
    Shout,
    Wavy,
}

/// <summary>
/// One frame of a character: the skeleton's angles plus expression, secondary motion and effects.
/// Figure space has its origin between the feet on the ground, x forward, y down, in pixels.
/// </summary>
internal sealed record Pose
{
    /// <summary>Root shift forward.</summary>
    public float X { get; init; }

    /// <summary>Share of the way (0..1) the body is slid to centre its span over the pivot, for lying poses.</summary>
    public float Centre { get; init; }

    /// <summary>Root raise above the ground when not <see cref="Grounded"/>.</summary>
    public float Lift { get; init; }

    /// <summary>When set, the figure is raised so its lowest point sits <see cref="Hover"/> above the ground.</summary>
    public bool Grounded { get; init; } = true;

    public float Hover { get; init; }

    /// <summary>Whole-body rotation about the feet in degrees; negative tips the body over backwards.</summary>
    public float Tilt { get; init; }

    /// <summary>How far the hips drop (bent knees).</summary>
    public float Sink { get; init; }

    /// <summary>Upper-body lean in degrees; positive leans forward.</summary>
    public float Lean { get; init; }

    /// <summary>Head nod in degrees; positive looks down.</summary>
    public float HeadTilt { get; init; }

    /// <summary>Chest rise while breathing, 0..1.</summary>
    public float Breath { get; init; }

    public Limb FrontLeg { get; init; } = new(3, 2);
    public Limb BackLeg { get; init; } = new(-3, 2);
    public Limb FrontArm { get; init; } = new(8, 14);
    public Limb BackArm { get; init; } = new(-6, 12);

    public Face Face { get; init; }
    public Mouth Mouth { get; init; }

    /// <summary>Where loose hair and coat tails are blown (figure space; zero lets them hang).</summary>
    public float WindX { get; init; }

    public float WindY { get; init; }

    /// <summary>Phase in radians of the flutter of loose hair and cloth.</summary>
    public float Flutter { get; init; }

    /// <summary>White hit flash over the whole figure, 0..1.</summary>
    public float Flash { get; init; }

    /// <summary>Red hurt tint, 0..1.</summary>
    public float Hurt { get; init; }

    /// <summary>Golden revival glow, 0..1.</summary>
    public float Glow { get; init; }

    /// <summary>Size of the dust puff kicked up behind, 0..1.</summary>
    public float Dust { get; init; }

    /// <summary>Strength of the speed streaks behind the figure, 0..1.</summary>
    public float Streaks { get; init; }

    /// <summary>Stars circling a knocked-out head: 0 none, otherwise the orbit step.</summary>
    public int Stars { get; init; }

    /// <summary>Sparkles around a reviving figure: 0 none, otherwise their step.</summary>
    public int Sparkles { get; init; }

    /// <summary>How solid the figure is drawn, 0..1 (a dash out of view fades rather than being cut off).</summary>
    public float Opacity { get; init; } = 1;

    /// <summary>Hides the figure (effects only), for frames after a dash out of view.</summary>
    public bool Gone { get; init; }
}
