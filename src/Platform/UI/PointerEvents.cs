namespace DisasterDash.Platform.UI;

/// <summary>The pointer events a handler wants; routing sends each to the nearest object that wants it.</summary>
[Flags]
public enum PointerEvents
{
    None = 0,
    Enter = 1 << 0,
    Exit = 1 << 1,
    Down = 1 << 2,
    Up = 1 << 3,
    Click = 1 << 4,

    /// <summary>Sent to the drag handler as the pointer goes down, before any drag (stop coasting here).</summary>
    InitializeDrag = 1 << 5,
    BeginDrag = 1 << 6,
    Drag = 1 << 7,
    EndDrag = 1 << 8,
    Scroll = 1 << 9,
}
