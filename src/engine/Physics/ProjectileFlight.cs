using nkast.Aether.Physics2D.Common;
using NVec2 = System.Numerics.Vector2;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>Moves a projectile body (one without an Aether body) through one step.</summary>
internal static class ProjectileFlight
{
    /// <summary>One step integrated as Aether would: velocity (gravity, damping), then position.</summary>
    public static void Step(BodyRecord rb, Vector2 gravity, float dt)
    {
        var component = rb.Rigidbody;
        var v = new NVec2(component.velocity.X, component.velocity.Y);
        float w = component.freezeRotation ? 0f : component.angularVelocity / PlaneMath.Rad2Deg;
        if (component.useGravity) v += new NVec2(gravity.X, gravity.Y) * (component.gravityScale * dt);
        // Without drag the factor is exactly 1: its division is skipped (a missile has none).
        if (component.drag != 0f) v *= 1f / (1f + dt * component.drag);
        if (component.angularDrag != 0f) w *= 1f / (1f + dt * component.angularDrag);
        var t = rb.Transform;
        if (v != NVec2.Zero)
        {
            rb.LastPos += v * dt;
            t.position = new Vector3(rb.LastPos.X, rb.LastPos.Y, t.position.Z);
        }
        if (w != 0f)
        {
            rb.LastAngle += w * dt;
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, w * dt) * t.rotation;
        }
        t.hasChanged = false;
        component.velocityDirty = component.angularDirty = false;
        component.ReadBack(new Vector3(v.X, v.Y, 0f), w * PlaneMath.Rad2Deg);
    }
}
