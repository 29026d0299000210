namespace DisasterDash.Game.Sound.Music;

/// <summary>How the bass line follows the chords.</summary>
internal enum BassStyle
{
    /// <summary>Eighths jumping between the root and its octave: the bouncy menu bass.</summary>
    Bounce,
    /// <summary>Driving eighths on the root with a fifth and octave pickup at the end of each half bar.</summary>
    Drive,
    /// <summary>Quarter notes walking root, fifth, octave, fifth.</summary>
    Walk,
    /// <summary>The root held through each chord, for slow tracks.</summary>
    Held,
}
