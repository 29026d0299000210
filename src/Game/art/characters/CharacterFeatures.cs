namespace DisasterDash.Game.Art.Characters;

/// <summary>How a character's hair is cut.</summary>
internal enum HairStyle
{
    None,
    Spiky,
    Ponytail,
    BobCut,
    Slick,
    Short,
}

/// <summary>What a character wears on the head.</summary>
internal enum Headgear
{
    None,
    Cap,
    Visor,
    HardHat,
}

/// <summary>Extra pieces of a character's outfit and body.</summary>
[Flags]
internal enum Extras
{
    None = 0,
    Backpack = 1,
    Beard = 2,
    CoatTails = 4,
    Skirt = 8,
    Stone = 16,
    Lashes = 32,
    Hood = 64,
    Vest = 128,
    Jersey = 256,
    Collar = 512,
}
