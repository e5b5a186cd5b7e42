using nkast.Aether.Physics2D.Collision.Shapes;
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
        float r = Radius(scale);
        if (r < 1e-5f) return;
        into.Add(target.CreateCircle(r, 1f, Center(scale)));
    }

    internal override bool ResizeFixtures(List<Fixture> fixtures, NVec2 scale)
    {
        float r = Radius(scale);
        if (fixtures is not [{ Shape: CircleShape circle }] || r < 1e-5f) return false;
        circle.Radius = r;
        circle.Position = Center(scale);
        return true;
    }

    internal override bool TryGetGridShape(NVec2 scale, out GridShape shape)
    {
        var c = Center(scale);
        shape = new GridShape(new NVec2(c.X, c.Y), new NVec2(Radius(scale)), IsCircle: true);
        return true;
    }

    private float Radius(NVec2 scale) => radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    private Vector2 Center(NVec2 scale) => new(center.X * scale.X, center.Y * scale.Y);
}
