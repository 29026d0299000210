using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// Everything that makes one character look like itself: proportions in pixels at 100 pixels a unit,
/// colours, hair, headgear and outfit extras. Poses are shared; looks are not.
/// </summary>
internal sealed record CharacterLook
{
    // Proportions. Standing height is roughly HipHeight + TorsoHeight + 1.8 * HeadRadius.
    public float HipHeight { get; init; } = 58;
    public float TorsoHeight { get; init; } = 46;
    public float TorsoTop { get; init; } = 40;
    public float TorsoBottom { get; init; } = 36;
    public float HeadRadius { get; init; } = 26;
    public float ArmLength { get; init; } = 44;
    public float ArmWidth { get; init; } = 14;
    public float LegWidth { get; init; } = 16;
    public float HandRadius { get; init; } = 7.5f;

    // Colours.
    public SKColor Skin { get; init; } = ArtStyle.Skin;
    public SKColor Hair { get; init; }
    public SKColor Top { get; init; }
    public SKColor Sleeve { get; init; }
    public SKColor Legs { get; init; }
    public SKColor Shoes { get; init; }
    public SKColor Sole { get; init; } = ArtStyle.Cream;
    public SKColor Skirt { get; init; }
    public SKColor Trim { get; init; }
    public SKColor Gear { get; init; }

    /// <summary>The signature colour: portrait badge, glow tint and store highlights.</summary>
    public SKColor Accent { get; init; }

    /// <summary>Share of the arm the sleeve covers (1 long sleeves, 0.45 short, 0 bare).</summary>
    public float SleeveLength { get; init; } = 1f;

    /// <summary>Share of the leg the trousers cover (1 long, 0.4 shorts).</summary>
    public float LegCover { get; init; } = 1f;

    public HairStyle HairStyle { get; init; }
    public Headgear Headgear { get; init; }
    public Extras Extras { get; init; }

    public bool Has(Extras extra) => (Extras & extra) != 0;
}
