namespace DisasterDash.Platform.Physics;

/// <summary>
/// How a dynamic body meets the others: checked at each step's end (discrete, cheap), or swept along
/// its path so that it cannot pass through a thin collider between two steps (continuous).
/// </summary>
public enum CollisionDetectionMode2D
{
    Discrete,
    Continuous,
}
