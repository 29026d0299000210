/*
 * Each frame pins the line's first point to the object's height and eases every later point toward
 * the one before it, leaving X alone.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Run;

/// <summary>Bends a line behind a rising and falling object into a lagging wave (the jetpack's smoke).</summary>
public sealed class TrailHandler : Component
{
    public LineRenderer? lineRenderer;
    public float speed = 10f;
    public int count;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        // Read only once, so points added later stay unbent.
        count = lineRenderer?.PositionCount ?? 0;
    }

    protected override void Update()
    {
        if (lineRenderer is null || count == 0)
            return;
        float height = Transform.Position.Y;
        Vector2 head = lineRenderer.GetPosition(0);
        lineRenderer.SetPosition(0, new Vector2(head.X, height));
        float previous = height;
        for (int i = 1; i < count; i++)
        {
            Vector2 p = lineRenderer.GetPosition(i);
            // Nearer points catch up faster: with 5 points, speed 10 and a 0.02 s frame, point 1
            // closes 0.8 of its gap, point 4 only 0.2.
            float y = GameMath.Lerp(p.Y, previous, Time.DeltaTime * speed * (count - i));
            lineRenderer.SetPosition(i, new Vector2(p.X, y));
            previous = y;
        }
    }
}
