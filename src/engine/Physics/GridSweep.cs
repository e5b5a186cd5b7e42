using nkast.Aether.Physics2D.Collision.Shapes;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// The contacts the bridge finds itself in the static grid after the step: each projectile circle against the
/// static boxes and circles where it stands, as one-point contacts; and each kinematic circle against the static
/// triggers it overlaps, which Aether never pairs (it only pairs bodies of which one is dynamic), so a riding ball
/// still enters the triggers on its way.
/// </summary>
internal sealed class GridSweep(StaticGrid grid, LayerMatrix layers)
{
    private readonly List<GridHit> hits = [];

    /// <summary>Adds the grid contacts of <paramref name="rb"/>'s colliders where the body stands after the step.</summary>
    public void Collect(BodyRecord rb, ContactBuffer contacts)
    {
        var attached = rb.Attached;
        bool kinematic = rb.Rigidbody.isKinematic;
        for (int j = 0; j < attached.Count; j++)
        {
            var p = attached[j];
            if (kinematic)
            {
                if (rb.Body is not null && !p.Collider.isTrigger && p.Fixtures is [{ Shape: CircleShape ridden }])
                {
                    var centre = rb.Body.GetWorldPoint(ridden.Position);
                    CollectHits(p, new NVec2(centre.X, centre.Y), ridden.Radius, contacts, triggersOnly: true);
                }
                continue;
            }
            if (!p.IsProjectileCircle) continue;
            if (rb.Body is null)
            {
                if (!p.Collider.TryGetGridShape(p.BuiltScale, out var shape) || shape.Half.X < 1e-5f) continue;
                var o = shape.Centre;
                var at = rb.LastPos;
                // Most projectiles sit on their body's origin: no turn to work out.
                if (o != NVec2.Zero)
                {
                    float cos = MathF.Cos(rb.LastAngle), sin = MathF.Sin(rb.LastAngle);
                    at += new NVec2(cos * o.X - sin * o.Y, sin * o.X + cos * o.Y);
                }
                CollectHits(p, at, shape.Half.X, contacts);
            }
            else if (p.Fixtures is [{ Shape: CircleShape circle }])
            {
                var centre = rb.Body.GetWorldPoint(circle.Position);
                CollectHits(p, new NVec2(centre.X, centre.Y), circle.Radius, contacts);
            }
        }
    }

    private void CollectHits(ColliderRecord p, NVec2 centre, float radius, ContactBuffer contacts, bool triggersOnly = false)
    {
        grid.Query(centre, radius, hits);
        // Most projectiles are in the air between the figures: no hit, no need to fetch their layer.
        if (hits.Count == 0) return;
        uint mask = layers.MaskOf(p.Collider.gameObject.layer);
        for (int k = 0; k < hits.Count; k++)
        {
            var hit = hits[k];
            var s = hit.Collider;
            if ((mask & (1u << s.Collider.gameObject.layer)) == 0 || (triggersOnly && !s.Collider.isTrigger)) continue;
            bool staticFirst = s.Serial < p.Serial;
            ref var r = ref contacts.Add(staticFirst ? s : p, staticFirst ? p : s);
            r.Normal = staticFirst ? hit.Normal : -hit.Normal;
            r.PointCount = 1;
            r.P0 = hit.Point;
        }
        hits.Clear();
    }
}
