namespace DisasterDash.Platform.Physics;

/// <summary>How a body moves: under forces and contacts, only as it is told, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
