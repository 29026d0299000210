namespace DisasterDash.Platform.UI;

/// <summary>Which typed characters an input field accepts.</summary>
public enum CharacterValidation
{
    /// <summary>Every printable character.</summary>
    None,

    /// <summary>Digits, and a minus sign in front.</summary>
    Integer,

    /// <summary>Letters and digits (any script).</summary>
    Alphanumeric,

    /// <summary>Letters, digits, spaces, underscores and hyphens: user names.</summary>
    Name,
}
