namespace DisasterDash.Game.Sound.Voices;

/// <summary>The few consonants the voice needs around its vowels.</summary>
internal enum Consonant
{
    None,
    /// <summary>Breath before the vowel.</summary>
    H,
    /// <summary>Glide in from "oo".</summary>
    W,
    /// <summary>Glide in from "ee".</summary>
    Y,
    /// <summary>Nasal hum before the vowel.</summary>
    M,
    /// <summary>Voiced stop: a short closure and a soft burst.</summary>
    D,
    /// <summary>Unvoiced stop: closure, burst and a breath of aspiration.</summary>
    T,
    /// <summary>Hiss after the vowel.</summary>
    S,
    /// <summary>Breathy ending after the vowel.</summary>
    F,
}
