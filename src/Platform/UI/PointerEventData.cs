using System.Numerics;

namespace DisasterDash.Platform.UI;

/// <summary>
/// The pointer as widgets see it, in canvas units (y-up). One instance is reused for every event, so
/// handlers read it during the call and keep no reference to it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>A drag is under way (the press moved past the threshold).</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Mouse wheel notches this frame (positive: away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The raycast target under the pointer, if any.</summary>
    public Graphic? Hovered { get; internal set; }
}
