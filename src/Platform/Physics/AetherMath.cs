using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DisasterDash.Platform.Physics;

/// <summary>Conversions between the engine's vectors and Aether's, and the pose maths of body sync.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rigid part (rotation in radians, translation) of a world matrix.</summary>
    public static void Decompose(in Matrix3x2 world, out Vector2 position, out float angle)
    {
        position = new Vector2(world.M31, world.M32);
        angle = MathF.Atan2(world.M12, world.M11);
    }

    /// <summary>The matrix taking points of <paramref name="world"/>'s space into a body frame at (position, angle).</summary>
    public static Matrix3x2 RelativeTo(in Matrix3x2 world, Vector2 position, float angle)
    {
        Matrix3x2 pose = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(position);
        Matrix3x2.Invert(pose, out Matrix3x2 inverse);
        return world * inverse;
    }

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b, float tolerance)
    {
        return MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance
            && MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance
            && MathF.Abs(a.M31 - b.M31) <= tolerance && MathF.Abs(a.M32 - b.M32) <= tolerance;
    }
}
