using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>A circle in the x–y plane; the radius scales with the larger of the x and y scales.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Radius in the object's local space.</summary>
    public float radius = 0.5f;

    internal override void BuildFixtures(Body target, NVec2 scale, List<Fixture> into)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (r < 1e-5f) return;
        into.Add(target.CreateCircle(r, 1f, new Vector2(center.X * scale.X, center.Y * scale.Y)));
    }
}
