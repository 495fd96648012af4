using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Kelvaro.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's own vector type.</summary>
internal static class PhysicsMath
{
    public static PVec ToP(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToV(this PVec v) => new(v.X, v.Y);

    /// <summary>Rotation about z in radians, in -π..π.</summary>
    public static float ZRadians(Quaternion q)
    {
        float a = 2f * MathF.Atan2(q.Z, q.W);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>The difference of two angles folded into -π..π.</summary>
    public static float AngleDelta(float a, float b)
    {
        float d = (a - b) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
