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
}
