using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Aether's time-of-impact pass is serial, costly with many bodies, and the part of its step that allocates. A body
/// that cannot move through half of its thinnest shape this step cannot jump through anything, so it skips the pass.
/// </summary>
internal static class SlowBody
{
    public static bool IsSlowThisStep(BodyRecord rb, Body b, Vector2 gravity, float dt)
    {
        float thickness = float.MaxValue, reach = 0f;
        var attached = rb.Attached;
        for (int j = 0; j < attached.Count; j++)
        {
            var c = attached[j];
            if (c.Fixtures.Count == 0) continue;
            thickness = MathF.Min(thickness, c.Thickness);
            foreach (var f in c.Fixtures)
            {
                f.GetAABB(out AABB box, 0);
                var e = box.Extents;
                reach = MathF.Max(reach, e.Length() + (box.Center - b.WorldCenter).Length());
            }
        }
        float travel = (b.LinearVelocity.Length() + gravity.Length() * dt) * dt + MathF.Abs(b.AngularVelocity) * dt * reach;
        return travel < 0.5f * thickness;
    }
}
