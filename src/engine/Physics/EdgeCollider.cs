using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>A chain of line segments in local x–y (a track); with <see cref="loop"/> the chain is closed.</summary>
public sealed class EdgeCollider : Collider
{
    /// <summary>Chain points in local space (at least 2; at least 3 for a loop).</summary>
    public NVec2[] points = [];

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    internal override void BuildFixtures(Body target, NVec2 scale, List<Fixture> into)
    {
        int min = loop ? 3 : 2;
        if (points.Length < min)
            throw new InvalidOperationException($"EdgeCollider on '{name}' needs at least {min} points, has {points.Length}.");
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(new Vector2(p.X * scale.X, p.Y * scale.Y));
        into.Add(loop ? target.CreateLoopShape(verts) : target.CreateChainShape(verts));
    }
}
