using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>A box collider; only x and y of <see cref="center"/> and <see cref="size"/> are used.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Full size in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    internal override void BuildFixtures(Body target, NVec2 scale, List<Fixture> into)
    {
        if (Outline(scale) is { } verts) into.Add(target.CreatePolygon(verts, 1f));
    }

    internal override bool ResizeFixtures(NVec2 scale)
    {
        if (fixtures is not [{ Shape: PolygonShape poly }] || Outline(scale) is not { } verts) return false;
        poly.Vertices = verts;
        return true;
    }

    private Vertices? Outline(NVec2 scale)
    {
        float hx = MathF.Abs(size.X * scale.X) * 0.5f, hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        if (hx < 1e-5f || hy < 1e-5f) return null;
        return PolygonTools.CreateRectangle(hx, hy, new Vector2(center.X * scale.X, center.Y * scale.Y), 0f);
    }
}
