using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace DisasterDash.Desktop.Input;

/// <summary>
/// The window's devices as the engine's input: the left mouse button is the touch, Space and the
/// mouse hold the jump, Escape and a gamepad's Back or B are the back key; typed characters arrive
/// through the window's text events. Nothing is held while the window is in the background.
/// </summary>
internal sealed class DesktopInputSource : IInputSource
{
    private static readonly (Keys Key, Key As)[] KeyMap =
    [
        (Keys.Space, Key.Space), (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Back, Key.Backspace),
        (Keys.Delete, Key.Delete), (Keys.Tab, Key.Tab), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
        (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Home, Key.Home), (Keys.End, Key.End), (Keys.F11, Key.F11),
    ];

    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private int _lastWheel;

    public DesktopInputSource(Microsoft.Xna.Framework.Game game)
    {
        _game = game;
        game.Window.TextInput += OnTextInput;
        _lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    public void Poll(InputState state, Engine engine)
    {
        if (!_game.IsActive)
        {
            state.ReleaseAll();
            _typedCount = 0;
            return;
        }
        MouseState mouse = Mouse.GetState();
        state.PointerHeld = mouse.LeftButton == ButtonState.Pressed;
        state.PointerPosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        state.ScrollDelta = (mouse.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = mouse.ScrollWheelValue;

        KeyboardState keys = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap)
            state.SetKey(key, keys.IsKeyDown(xna));
        GamePadState pad = GamePad.GetState(PlayerIndex.One);
        state.SetKey(Key.GamepadBack, pad.IsConnected && pad.Buttons.Back == ButtonState.Pressed);
        state.SetKey(Key.GamepadB, pad.IsConnected && pad.Buttons.B == ButtonState.Pressed);
        state.SetKey(Key.GamepadA, pad.IsConnected && pad.Buttons.A == ButtonState.Pressed);

        state.TypedText.Append(_typed, 0, _typedCount);
        _typedCount = 0;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (backspace, enter, tab) come through the keys instead.
        if (char.IsControl(e.Character) || _typedCount == _typed.Length)
            return;
        _typed[_typedCount++] = e.Character;
    }
}
