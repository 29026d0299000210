using System.Numerics;

namespace DisasterDash.Platform.Rendering;

/// <summary>One corner of drawn geometry: a world position, a texture coordinate (0,0 top-left) and a straight-alpha colour.</summary>
public readonly record struct GeometryVertex(Vector2 Position, Vector2 Uv, Color Color);
