namespace DisasterDash.Platform.Tweening;

/// <summary>The characters a text reveal shows where the new text is not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>No scrambling: the old text shows through until it is overwritten.</summary>
    None,

    /// <summary>Upper- and lower-case letters and digits.</summary>
    All,
    Uppercase,
    Lowercase,
    Numerals,

    /// <summary>The characters of a given string.</summary>
    Custom,
}
