using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;
using Quaternion = System.Numerics.Quaternion;

namespace PixelSiege.Engine.Physics;

/// <summary>Between the scene's 3D transforms and the physics plane (x–y, angles in radians about z).</summary>
internal static class PlaneMath
{
    public const float Rad2Deg = 180f / MathF.PI;

    public static NVec2 Pos2(Transform t)
    {
        var p = t.position;
        return new NVec2(p.X, p.Y);
    }

    public static NVec2 Scale2(Transform t)
    {
        var s = t.lossyScale;
        return new NVec2(s.X, s.Y);
    }

    /// <summary>Angle of the rotated x axis in the x–y plane (radians).</summary>
    public static float AngleZ(Quaternion q) =>
        MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>A scale that flattens a shape to nothing.</summary>
    public static bool IsDegenerate(NVec2 scale) => MathF.Abs(scale.X) < 1e-5f || MathF.Abs(scale.Y) < 1e-5f;
}
