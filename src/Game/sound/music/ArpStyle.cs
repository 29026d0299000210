namespace DisasterDash.Game.Sound.Music;

/// <summary>How the arpeggio runs through the chord tones.</summary>
internal enum ArpStyle
{
    /// <summary>Sixteenths climbing through the chord, an octave up on the fourth note.</summary>
    Up16,
    /// <summary>Eighths going up and back down.</summary>
    UpDown8,
    /// <summary>Quarter-note chord tones, slow and sparse.</summary>
    Quarters,
}
