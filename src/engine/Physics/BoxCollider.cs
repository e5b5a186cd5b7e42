/*
 * Turns a scaled box into a physics polygon and a static-grid outline. Both come from
 * TryGetGridShape, so the two agree on centre and half size, and building and resizing share one
 * emptiness check in Outline.
 */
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
        // A box too thin to touch anything adds no fixture, leaving the list as it was.
        if (Outline(scale) is { } verts) into.Add(target.CreatePolygon(verts, 1f));
    }

    internal override bool ResizeFixtures(List<Fixture> fixtures, NVec2 scale)
    {
        // False makes FixtureBuilder.Reshape rebuild, which also removes the fixture of a box
        // shrunk to nothing.
        if (fixtures is not [{ Shape: PolygonShape poly }] || Outline(scale) is not { } verts) return false;
        poly.Vertices = verts;
        return true;
    }

    internal override bool TryGetGridShape(NVec2 scale, out GridShape shape)
    {
        // A mirrored scale flips the centre but not the extents: size 2 at scale -3 gives half 3,
        // where -3 would count as empty.
        shape = new GridShape(new NVec2(center.X * scale.X, center.Y * scale.Y),
                              new NVec2(MathF.Abs(size.X * scale.X) * 0.5f, MathF.Abs(size.Y * scale.Y) * 0.5f), IsCircle: false);
        return true;
    }

    private Vertices? Outline(NVec2 scale)
    {
        TryGetGridShape(scale, out var shape);
        if (shape.IsEmpty) return null;
        return PolygonTools.CreateRectangle(shape.Half.X, shape.Half.Y, new Vector2(shape.Centre.X, shape.Centre.Y), 0f);
    }
}
