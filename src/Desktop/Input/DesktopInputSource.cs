using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace DisasterDash.Desktop.Input;

/// <summary>
/// The window's devices as the engine's input: the left mouse button is the touch, Space and the
/// mouse hold the jump, Escape and a gamepad's Back or B are the back key, the d-pad and left stick and
/// the shoulders steer the focus; typed characters arrive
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
        state.SetKey(Key.Shift, keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift));
        PollGamepad(state, GamePad.GetState(PlayerIndex.One));

        state.TypedText.Append(_typed, 0, _typedCount);
        _typedCount = 0;
    }

    // The d-pad and the left stick both steer the focus; the stick counts once pushed past half-way.
    private static void PollGamepad(InputState state, GamePadState pad)
    {
        bool on = pad.IsConnected;
        Microsoft.Xna.Framework.Vector2 stick = on ? pad.ThumbSticks.Left : default;
        state.SetKey(Key.GamepadBack, on && pad.Buttons.Back == ButtonState.Pressed);
        state.SetKey(Key.GamepadB, on && pad.Buttons.B == ButtonState.Pressed);
        state.SetKey(Key.GamepadA, on && pad.Buttons.A == ButtonState.Pressed);
        state.SetKey(Key.GamepadStart, on && pad.Buttons.Start == ButtonState.Pressed);
        state.SetKey(Key.GamepadLeftShoulder, on && pad.Buttons.LeftShoulder == ButtonState.Pressed);
        state.SetKey(Key.GamepadRightShoulder, on && pad.Buttons.RightShoulder == ButtonState.Pressed);
        state.SetKey(Key.GamepadUp, on && (pad.DPad.Up == ButtonState.Pressed || stick.Y > 0.5f));
        state.SetKey(Key.GamepadDown, on && (pad.DPad.Down == ButtonState.Pressed || stick.Y < -0.5f));
        state.SetKey(Key.GamepadLeft, on && (pad.DPad.Left == ButtonState.Pressed || stick.X < -0.5f));
        state.SetKey(Key.GamepadRight, on && (pad.DPad.Right == ButtonState.Pressed || stick.X > 0.5f));
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (backspace, enter, tab) come through the keys instead.
        if (char.IsControl(e.Character) || _typedCount == _typed.Length)
            return;
        _typed[_typedCount++] = e.Character;
    }
}
