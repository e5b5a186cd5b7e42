using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>Makes a collider's Aether fixtures for its size and layer, and gives a body the mass game code set.</summary>
internal sealed class FixtureBuilder(LayerMatrix layers)
{
    /// <summary>Builds the collider's fixtures on its body; a collider of a projectile body only takes its size.</summary>
    public void Build(ColliderRecord c)
    {
        var b = c.Body;
        if (b is not null)
        {
            foreach (var f in c.Fixtures) b.Remove(f);
        }
        c.Fixtures.Clear();
        var scale = PlaneMath.Scale2(c.Collider.transform);
        c.BuiltScale = scale;
        c.BuiltLayer = c.Collider.gameObject.layer;
        if (b is not null && !PlaneMath.IsDegenerate(scale)) c.Collider.BuildFixtures(b, scale, c.Fixtures);
        c.Thickness = c.Fixtures.Count == 0 ? 0f : float.MaxValue;
        foreach (var f in c.Fixtures)
        {
            f.Tag = c;
            f.Friction = c.Collider.friction;
            f.Restitution = c.Collider.bounciness;
            c.Thickness = MathF.Min(c.Thickness, Thickness(f.Shape));
        }
        layers.Filter(c);
    }

    /// <summary>A static collider's new size: resized in place when it can be, else rebuilt.</summary>
    public void Reshape(ColliderRecord c, NVec2 scale)
    {
        if (c.Fixtures.Count > 0 && !PlaneMath.IsDegenerate(scale) && c.Collider.ResizeFixtures(c.Fixtures, scale))
        {
            c.BuiltScale = scale;
            return;
        }
        Build(c);
    }

    /// <summary>Gives the Aether body the rigidbody's mass when it changed, or always with <paramref name="force"/>.</summary>
    public static void ApplyMass(BodyRecord rb, bool force)
    {
        var b = rb.Body;
        if (b is null || b.BodyType != BodyType.Dynamic || b.FixtureList.Count == 0) return;
        float mass = rb.Rigidbody.mass;
        if (!force && rb.AppliedMass == mass) return;
        if (mass > 0f) b.Mass = mass;
        rb.AppliedMass = mass;
    }

    private static float Thickness(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return circle.Radius;
            case PolygonShape poly:
                float min = float.MaxValue;
                var centroid = poly.MassData.Centroid;
                for (int i = 0; i < poly.Vertices.Count; i++)
                {
                    var n = poly.Normals[i];
                    var v = poly.Vertices[i];
                    min = MathF.Min(min, n.X * (v.X - centroid.X) + n.Y * (v.Y - centroid.Y));
                }
                return MathF.Max(min, 0f);
            default:
                return 0f;
        }
    }
}
