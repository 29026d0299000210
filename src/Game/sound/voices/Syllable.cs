namespace DisasterDash.Game.Sound.Voices;

/// <summary>
/// One vowel sound of a voice line with its consonants. Pitches are multiples of the speaker's base
/// pitch, gliding from <see cref="PitchFrom"/> to <see cref="PitchTo"/>; the vowel glides to
/// <see cref="GlideTo"/> when set ("ay", "ow").
/// </summary>
internal sealed record Syllable(Vowel Vowel, float Seconds, float PitchFrom, float PitchTo)
{
    public Consonant Onset { get; init; }
    public Consonant Coda { get; init; }
    public Vowel? GlideTo { get; init; }
    public float Loudness { get; init; } = 1f;
    /// <summary>Silence before the syllable, e.g. the catch in "uh-oh".</summary>
    public float Gap { get; init; }
    /// <summary>Extra roughness, for strained or hurt sounds.</summary>
    public float Strain { get; init; }
}
