using System.Numerics;
using System.Text;

namespace DisasterDash.Platform.Input;

/// <summary>
/// What the player is doing this frame. The host (window, bot or test) fills it before each frame;
/// engine and game code only read it. The pointer is in window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldLastFrame = new bool[KeyCount];
    private bool _pointerHeldLastFrame;

    /// <summary>The main pointer button (mouse left, or a touch) is down.</summary>
    public bool PointerHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive: away from the player).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Text typed this frame, in order (already filtered to printable characters).</summary>
    public StringBuilder TypedText { get; } = new();

    /// <summary>Touches on the screen: 1 while the pointer is held, as a phone would report one finger.</summary>
    public int TouchCount => PointerHeld ? 1 : 0;

    public bool PointerPressedThisFrame => PointerHeld && !_pointerHeldLastFrame;
    public bool PointerReleasedThisFrame => !PointerHeld && _pointerHeldLastFrame;

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _held[(int)key] && !_heldLastFrame[(int)key];

    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    /// <summary>
    /// The back key went down this frame: Escape, or a gamepad's Back or B, and no focus scope (a popup,
    /// a screen) has taken it this frame.
    /// </summary>
    public bool BackPressed => !BackHandled && BackKeyWentDown;

    /// <summary>The back key went down this frame, whether or not something has taken it.</summary>
    public bool BackKeyWentDown => WasKeyPressed(Key.Escape) || WasKeyPressed(Key.GamepadBack) || WasKeyPressed(Key.GamepadB);

    /// <summary>Set when a focus scope answered this frame's back key; cleared after the frame.</summary>
    public bool BackHandled { get; internal set; }

    /// <summary>Holding the jump: the pointer or the space bar.</summary>
    public bool HoldingAction => PointerHeld || _held[(int)Key.Space];

    /// <summary>Called by the engine after each frame: this frame's state becomes "last frame".</summary>
    internal void EndFrame()
    {
        Array.Copy(_held, _heldLastFrame, _held.Length);
        _pointerHeldLastFrame = PointerHeld;
        ScrollDelta = 0f;
        BackHandled = false;
        TypedText.Clear();
    }

    /// <summary>Lets go of everything (e.g. when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        PointerHeld = false;
    }
}
