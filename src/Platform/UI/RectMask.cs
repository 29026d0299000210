using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.UI;

/// <summary>Clips the drawing and the pointer hits of its children to its own rectangle (scroll view viewports).</summary>
public sealed class RectMask : Component
{
}
