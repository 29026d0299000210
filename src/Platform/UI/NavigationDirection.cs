namespace DisasterDash.Platform.UI;

/// <summary>A move of the keyboard or gamepad focus: the four directions on screen, or Tab order.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,

    /// <summary>Tab: the next widget in tree order, wrapping.</summary>
    Next,

    /// <summary>Shift+Tab: the previous widget in tree order, wrapping.</summary>
    Previous,
}
