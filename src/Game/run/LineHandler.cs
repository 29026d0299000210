using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run;

/// <summary>Keeps the first point of a line on its object, so the line hangs off whatever carries it.</summary>
public sealed class LineHandler : Component
{
    public LineRenderer? line;

    protected override void Start() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line is not null && line.PositionCount > 0)
            line.SetPosition(0, Transform.Position);
    }
}
