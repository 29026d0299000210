namespace DisasterDash.Platform.Input;

/// <summary>The keys the game can ask about.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F11,
    GamepadBack,
    GamepadB,
    GamepadA,

    /// <summary>Either shift key (Shift+Tab moves the focus backwards).</summary>
    Shift,

    /// <summary>The gamepad's d-pad or left stick pushed up.</summary>
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
    GamepadLeftShoulder,
    GamepadRightShoulder,
    GamepadStart,
}
