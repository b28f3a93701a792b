using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PadHop.Engine;

/// <summary>Conversions between our System.Numerics vectors and the physics library's own vector type.</summary>
internal static class AetherInterop
{
    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    /// <summary>The rigid pose (no scale) of a body frame: rotation about the origin, then translation.</summary>
    public static Matrix3x2 Pose(Vector2 position, float radians) =>
        Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(position);

    /// <summary>Expresses a world point in a body frame given by position and angle.</summary>
    public static Vector2 ToBodyLocal(Vector2 world, Vector2 bodyPosition, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var d = world - bodyPosition;
        return new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y);
    }

    /// <summary>True when two matrices agree to within a small relative tolerance.</summary>
    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float tol = 1e-5f;
        return Close(a.M11, b.M11) && Close(a.M12, b.M12) && Close(a.M21, b.M21) &&
               Close(a.M22, b.M22) && Close(a.M31, b.M31) && Close(a.M32, b.M32);

        static bool Close(float x, float y) => MathF.Abs(x - y) <= tol * (1f + MathF.Abs(x) + MathF.Abs(y));
    }
}
