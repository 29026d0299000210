/*
 * Holds one fixed CharacterLook per playable character and hands it out through For, which the
 * atlas, still, idle, showcase and portrait drawing all call. Poses come from elsewhere, so a
 * change here alters a character in every animation at once. A property left out keeps the default
 * from CharacterLook; a colour without one there is fully transparent, and hair style, headgear
 * and extras fall back to None. The instances are shared between parallel drawing tasks, so derive
 * a variant using a with expression.
 */
using DisasterDash.Game.State;
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// The seven characters. Each owns one hue of the wheel and one silhouette: Bob the backpacker, Orei
/// with her high ponytail, Max in his cap, Rocky the living boulder, Nero with his visor and long coat,
/// Goro the bearded builder in a hard hat, Akako with her bob, big red bow and red jacket.
/// </summary>
internal static class CharacterLooks
{
    /// <summary>
    /// Sets no proportions, so he has the defaults of CharacterLook: 58 + 46 + 1.8 * 26 gives a
    /// standing height of about 151 pixels. Changing those defaults reshapes him first.
    /// </summary>
    private static readonly CharacterLook Bob = new()
    {
        Hair = new SKColor(0x7A, 0x46, 0x26),
        Top = ArtStyle.Orange,
        Sleeve = ArtStyle.Orange,
        Legs = new SKColor(0x3B, 0x5B, 0xA5),
        Shoes = new SKColor(0xE8, 0x32, 0x3C),
        Gear = new SKColor(0x3C, 0x9C, 0x5A),
        Trim = new SKColor(0xFF, 0xD2, 0x8A),
        Accent = ArtStyle.Orange,
        HairStyle = HairStyle.Spiky,
        Extras = Extras.Backpack | Extras.Hood,
    };

    /// <summary>
    /// Slimmer than the defaults in torso and limbs, at about 149 pixels tall (60 + 42 + 46.8). Arm
    /// length is the default 44, so a sleeve share of 0.42 covers about 18 pixels of it.
    /// </summary>
    private static readonly CharacterLook Orei = new()
    {
        HipHeight = 60,
        TorsoHeight = 42,
        TorsoTop = 32,
        TorsoBottom = 30,
        HeadRadius = 26,
        ArmWidth = 12,
        LegWidth = 14,
        HandRadius = 6.5f,
        Skin = new SKColor(0xF9, 0xD3, 0xB4),
        Hair = new SKColor(0x3A, 0x21, 0x50),
        Top = new SKColor(0xA8, 0x5C, 0xF0),
        Sleeve = new SKColor(0xA8, 0x5C, 0xF0),
        Legs = ArtStyle.PurpleDeep,
        Shoes = new SKColor(0xF4, 0xF2, 0xFA),
        Sole = new SKColor(0xFF, 0x6F, 0xB5),
        Skirt = new SKColor(0xA8, 0x5C, 0xF0),
        Trim = new SKColor(0xFF, 0x6F, 0xB5),
        Accent = ArtStyle.Purple,
        SleeveLength = 0.42f,
        HairStyle = HairStyle.Ponytail,
        Extras = Extras.Skirt | Extras.Lashes,
    };

    /// <summary>
    /// The only look that shortens the trousers: they cover 0.42 of the leg and leave the rest
    /// bare. The sleeves cover 0.45 of a 46 pixel arm, about 21 pixels.
    /// </summary>
    private static readonly CharacterLook Max = new()
    {
        HipHeight = 64,
        TorsoHeight = 44,
        TorsoTop = 38,
        TorsoBottom = 32,
        HeadRadius = 25,
        ArmLength = 46,
        Skin = new SKColor(0xA8, 0x68, 0x3E),
        Hair = new SKColor(0x2A, 0x1E, 0x1A),
        Top = ArtStyle.Good,
        Sleeve = ArtStyle.Good,
        Legs = new SKColor(0x2A, 0x35, 0x58),
        Shoes = ArtStyle.Warning,
        Gear = new SKColor(0x2F, 0x7F, 0xE0),
        Trim = ArtStyle.White,
        Accent = ArtStyle.Good,
        SleeveLength = 0.45f,
        LegCover = 0.42f,
        HairStyle = HairStyle.Short,
        Headgear = Headgear.Cap,
        Extras = Extras.Jersey,
    };

    /// <summary>
    /// Skin, sleeves and legs share one grey, so the limbs read as a single material although
    /// sleeves and trousers keep their full default cover; change the three together. Short legs
    /// under a tall, wide torso still give about 155 pixels (48 + 58 + 48.6).
    /// </summary>
    private static readonly CharacterLook Rocky = new()
    {
        HipHeight = 48,
        TorsoHeight = 58,
        TorsoTop = 66,
        TorsoBottom = 52,
        HeadRadius = 27,
        ArmLength = 48,
        ArmWidth = 20,
        LegWidth = 23,
        HandRadius = 12,
        Skin = new SKColor(0xA8, 0xA0, 0x94),
        Hair = new SKColor(0x6F, 0xB8, 0x3A),
        Top = new SKColor(0x96, 0x8E, 0x82),
        Sleeve = new SKColor(0xA8, 0xA0, 0x94),
        Legs = new SKColor(0xA8, 0xA0, 0x94),
        Shoes = new SKColor(0x84, 0x7C, 0x72),
        Trim = new SKColor(0xFF, 0xB0, 0x20),
        Accent = ArtStyle.Steel,
        Extras = Extras.Stone,
    };

    /// <summary>
    /// The tallest look, at about 161 pixels (66 + 50 + 45). One blue serves as sole, trim, gear
    /// and accent, so the portrait badge matches the details of the outfit.
    /// </summary>
    private static readonly CharacterLook Nero = new()
    {
        HipHeight = 66,
        TorsoHeight = 50,
        TorsoTop = 38,
        TorsoBottom = 32,
        HeadRadius = 25,
        ArmLength = 48,
        Skin = new SKColor(0xC8, 0x90, 0x6A),
        Hair = new SKColor(0x1A, 0x1A, 0x2E),
        Top = new SKColor(0x45, 0x4A, 0x72),
        Sleeve = new SKColor(0x45, 0x4A, 0x72),
        Legs = new SKColor(0x2E, 0x30, 0x4A),
        Shoes = new SKColor(0x5A, 0x5E, 0x80),
        Sole = ArtStyle.GemBlue,
        Trim = ArtStyle.GemBlue,
        Gear = ArtStyle.GemBlue,
        Accent = ArtStyle.GemBlue,
        HairStyle = HairStyle.Slick,
        Headgear = Headgear.Visor,
        Extras = Extras.CoatTails,
    };

    /// <summary>
    /// Broad rather than tall: the torso narrows only from 56 to 50, and the height is about 159
    /// pixels (54 + 56 + 48.6).
    /// </summary>
    private static readonly CharacterLook Goro = new()
    {
        HipHeight = 54,
        TorsoHeight = 56,
        TorsoTop = 56,
        TorsoBottom = 50,
        HeadRadius = 27,
        ArmLength = 46,
        ArmWidth = 17,
        LegWidth = 20,
        HandRadius = 9,
        Skin = new SKColor(0xE8, 0xA5, 0x7E),
        Hair = new SKColor(0xC8, 0x5A, 0x22),
        Top = ArtStyle.Warning,
        Sleeve = new SKColor(0x8A, 0x5A, 0x3A),
        Legs = new SKColor(0x6B, 0x4A, 0x2E),
        Shoes = new SKColor(0x4A, 0x32, 0x22),
        Trim = ArtStyle.Steel,
        Gear = ArtStyle.Gold,
        Accent = ArtStyle.Gold,
        HairStyle = HairStyle.Short,
        Headgear = Headgear.HardHat,
        Extras = Extras.Beard | Extras.Vest,
    };

    /// <summary>
    /// The shortest look, at about 143 pixels (56 + 40 + 46.8). Top, sleeves, shoes, gear and
    /// accent share one red.
    /// </summary>
    private static readonly CharacterLook Akako = new()
    {
        HipHeight = 56,
        TorsoHeight = 40,
        TorsoTop = 32,
        TorsoBottom = 30,
        HeadRadius = 26,
        ArmLength = 42,
        ArmWidth = 12,
        LegWidth = 14,
        HandRadius = 6.5f,
        Skin = new SKColor(0xF6, 0xCD, 0xB0),
        Hair = new SKColor(0x22, 0x20, 0x2E),
        Top = ArtStyle.Danger,
        Sleeve = ArtStyle.Danger,
        Legs = new SKColor(0x2A, 0x2A, 0x40),
        Shoes = ArtStyle.Danger,
        Skirt = new SKColor(0x2A, 0x2A, 0x48),
        Trim = ArtStyle.White,
        Gear = ArtStyle.Danger,
        Accent = ArtStyle.Danger,
        HairStyle = HairStyle.BobCut,
        Extras = Extras.Skirt | Extras.Lashes | Extras.Collar,
    };

    /// <summary>
    /// Returns the shared instance, not a copy. CharacterArtFactory.CreateAll builds every value of
    /// players, so a value added there without an arm here makes the whole batch fail.
    /// </summary>
    public static CharacterLook For(players who) => who switch
    {
        players.Bob => Bob,
        players.Orei => Orei,
        players.Max => Max,
        players.Rocky => Rocky,
        players.Nero => Nero,
        players.Goro => Goro,
        players.Akako => Akako,
        _ => throw new ArgumentOutOfRangeException(nameof(who), who, "no such character"),
    };
}
