namespace DisasterDash.Platform.Animation;

/// <summary>The test a transition condition applies to its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,

    /// <summary>Bool false.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}
