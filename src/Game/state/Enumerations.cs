namespace DisasterDash.Game.State;

/// <summary>The seven characters; a value is the position of its entry in <see cref="Constants.storeCharacters"/>.</summary>
public enum players
{
    Bob,
    Orei,
    Max,
    Rocky,
    Nero,
    Goro,
    Akako,
}

/// <summary>The six maps; a value is the position of its entry in <see cref="Constants.lvls"/>.</summary>
public enum background
{
    Happy_lands,
    Factory,
    Farm,
    Pharaohs,
    Rooftops,
    Sunset_hills,
}

/// <summary>Difficulty level of the current run.</summary>
public enum Diffeculty
{
    lvl1,
    lvl2,
    lvl3,
    lvl4,
    lvl5,
    lvl6,
}

/// <summary>The four power-up kinds.</summary>
public enum powerups
{
    shield,
    medkit,
    doubleCoin,
    magnet,
}

/// <summary>The two currencies.</summary>
public enum Currecy
{
    Gems,
    Coins,
}
