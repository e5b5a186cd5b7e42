using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>A filled outline in local x–y; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    /// <summary>Outline points in local space (at least 3, either winding).</summary>
    public NVec2[] points = [];

    internal override void BuildFixtures(Body target, NVec2 scale, List<Fixture> into)
    {
        if (points.Length < 3)
            throw new InvalidOperationException($"PolygonCollider on '{name}' needs at least 3 points, has {points.Length}.");
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(new Vector2(p.X * scale.X, p.Y * scale.Y));
        if (verts.Count <= Settings.MaxPolygonVertices && verts.IsConvex())
        {
            into.Add(target.CreatePolygon(verts, 1f));
            return;
        }
        // A concave outline given to one polygon would silently become its hull.
        foreach (var part in Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit))
            into.Add(target.CreatePolygon(part, 1f));
    }
}
