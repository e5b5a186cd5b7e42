/*
 * Carries poses, velocities and body settings between scene transforms and Aether bodies on both
 * sides of a physics step. WriteIn runs before the step, taking the statics first and then the
 * moving bodies; ReadBack runs after it, one body at a time. LastPos and LastAngle hold the pose
 * both sides last agreed on, so a dynamic body is moved only when its transform differs from them.
 * The transforms' hasChanged flag gates the pose and scale work, while layers and body settings
 * are looked at without it.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVec2 = System.Numerics.Vector2;
using Quaternion = System.Numerics.Quaternion;
using Transform = PixelSiege.Engine.Scene.Transform;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Transforms into the world before the step (moved or resized statics, kinematic bodies travelling to their
/// transforms, teleported dynamic bodies, velocities and body settings) and back out of it after (dynamic bodies;
/// projectile bodies, which the bridge flies itself).
/// </summary>
internal sealed class TransformSync(World world, BodyRegistry registry, StaticGrid grid, LayerMatrix layers, FixtureBuilder fixtures)
{
    /// <summary>
    /// Transforms seen with their flag up in this pass. The flags drop only after all statics and
    /// bodies are visited, because colliders sharing one transform must each see the move. A
    /// transform listed twice is harmless.
    /// </summary>
    private readonly List<Transform> changed = [];

    public void WriteIn(float dt)
    {
        var statics = registry.Statics;
        for (int i = 0; i < statics.Count; i++) WriteStatic(statics[i]);
        var bodies = registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Comes before the Body test, so the path is picked from the state Settle leaves
            // behind.
            registry.Settle(rb);
            if (rb.Body is null) WriteProjectileBody(rb);
            else WriteBody(rb, dt);
        }
        foreach (var t in changed) t.hasChanged = false;
        changed.Clear();
    }

    private void WriteStatic(ColliderRecord c)
    {
        var t = c.Collider.transform;
        if (c.BuiltLayer != c.Collider.gameObject.layer)
        {
            if (!c.ProjectileOnly) layers.Filter(c);
            else
            {
                // Recorded by hand because Filter is skipped on this path; otherwise the layer
                // would count as changed in each pass.
                c.BuiltLayer = c.Collider.gameObject.layer;
                // Moved to a layer the moving bodies reach (the reach update only looks at newly reached layers).
                if (registry.ReachedByAether(c)) registry.JoinWorld(c);
            }
        }
        if (!t.hasChanged) return;
        changed.Add(t);
        var scale = PlaneMath.Scale2(t);
        var pos = PlaneMath.Pos2(t);
        float angle = PlaneMath.AngleZ(t.rotation);
        if (c.ProjectileOnly)
        {
            // Only the grid needs the new place here; returning early keeps StaticBody, read
            // below, out of this case.
            c.BuiltScale = scale;
            grid.Place(c, pos, angle, scale);
            return;
        }
        var b = c.StaticBody!;
        bool reshaped = scale != c.BuiltScale;
        if (reshaped) fixtures.Reshape(c, scale);
        // Exact comparison: a flagged transform with the same pose and scale sets neither flag, so
        // nothing is re-placed or woken.
        bool moved = pos.X != b.Position.X || pos.Y != b.Position.Y || angle != b.Rotation;
        // Placing the body also refits its broad-phase boxes to shapes resized in place.
        if (moved || reshaped)
        {
            var p = new Vector2(pos.X, pos.Y);
            b.SetTransformIgnoreContacts(ref p, angle);
            registry.WakeAround(c);
            grid.Place(c, pos, angle, scale);
        }
    }

    /// <summary>A projectile body teleported by game code starts from its transform.</summary>
    private void WriteProjectileBody(BodyRecord rb)
    {
        var t = rb.Transform;
        if (!t.hasChanged) return;
        changed.Add(t);
        rb.LastPos = PlaneMath.Pos2(t);
        rb.LastAngle = PlaneMath.AngleZ(t.rotation);
        var scale = PlaneMath.Scale2(t);
        var attached = rb.Attached;
        for (int j = 0; j < attached.Count; j++)
        {
            if (attached[j].BuiltScale != scale) fixtures.Build(attached[j]);
        }
    }

    private void WriteBody(BodyRecord rb, float dt)
    {
        var b = rb.Body!;
        var component = rb.Rigidbody;
        var t = rb.Transform;
        bool moved = t.hasChanged;
        var attached = rb.Attached;
        // Stays true for a body without colliders; a single non-solid one makes it false.
        bool allSolid = true;
        for (int j = 0; j < attached.Count; j++)
        {
            var c = attached[j];
            if (c.BuiltLayer != c.Collider.gameObject.layer) layers.Filter(c);
            if (moved && PlaneMath.Scale2(t) != c.BuiltScale)
            {
                fixtures.Build(c);
                // No real mass equals -1, so the ApplyMass call below sees a difference even
                // though it isn't forced.
                rb.AppliedMass = -1f;
            }
            allSolid &= c.Solid;
        }
        var wantType = component.isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (b.BodyType != wantType)
        {
            b.BodyType = wantType;
            rb.AppliedMass = -1f;
        }
        FixtureBuilder.ApplyMass(rb, force: false);
        // Without a move the target stays the last pose, so a kinematic body that has arrived gets
        // zero velocity and stops.
        NVec2 pos = rb.LastPos;
        float angle = rb.LastAngle;
        if (moved)
        {
            changed.Add(t);
            pos = PlaneMath.Pos2(t);
            angle = PlaneMath.AngleZ(t.rotation);
        }
        if (component.isKinematic)
        {
            // Travel to the transform during the step, so the body pushes what is in its way.
            var dp = pos - new NVec2(b.Position.X, b.Position.Y);
            float da = PlaneMath.WrapAngle(angle - b.Rotation);
            // A jump of more than 2 units (4 squared) or a quarter turn is placed directly with
            // zero velocity, so the body doesn't sweep through everything in between.
            if (dp.LengthSquared() > 4f || MathF.Abs(da) > MathF.PI * 0.5f)
            {
                var p = new Vector2(pos.X, pos.Y);
                b.SetTransformIgnoreContacts(ref p, angle);
                dp = NVec2.Zero;
                da = 0f;
            }
            // The speed that covers the gap in exactly one step: 0.1 units with a dt of 0.02 gives
            // 5 units per second. Needs a dt above zero.
            b.LinearVelocity = new Vector2(dp.X / dt, dp.Y / dt);
            b.AngularVelocity = da / dt;
            rb.LastPos = pos;
            rb.LastAngle = angle;
            return;
        }
        // The flag alone is no teleport: a change of scale also gets here, and must not put the
        // body back on its old pose.
        if (moved && (pos != rb.LastPos || PlaneMath.WrapAngle(angle - rb.LastAngle) != 0f))
        {
            var p = new Vector2(pos.X, pos.Y);
            b.SetTransformIgnoreContacts(ref p, angle);
            rb.LastPos = pos;
            rb.LastAngle = angle;
        }
        // Aether applies gravity itself only at a scale of exactly 1; for other scales it is
        // switched off here and added as a force at the end.
        b.IgnoreGravity = !component.useGravity || component.gravityScale != 1f;
        b.LinearDamping = component.drag;
        b.AngularDamping = component.angularDrag;
        b.FixedRotation = component.freezeRotation;
        b.IsBullet = component.isBullet;
        // Only velocities set since the last write go in; writing them in each step would
        // overwrite what the solver worked out.
        if (component.velocityDirty)
        {
            var v = component.velocity;
            b.LinearVelocity = new Vector2(v.X, v.Y);
            component.velocityDirty = false;
        }
        if (component.angularDirty)
        {
            b.AngularVelocity = component.angularVelocity / PlaneMath.Rad2Deg;
            component.angularDirty = false;
        }
        // Continuous collision stays on for bullets, and otherwise only when all colliders are
        // solid, statics are swept and the body isn't slow. Decided after the velocities are
        // written, as the slow check is given the body.
        b.IgnoreCCD = !component.isBullet && (!allSolid || !registry.SweepStatics || SlowBody.IsSlowThisStep(rb, b, world.Gravity, dt));
        // Applying a force would wake a sleeping body, hence the Awake test. With gravity -10,
        // scale 0.5 and mass 2 the force is -10, an acceleration of -5.
        if (component.useGravity && component.gravityScale != 1f && b.Awake)
        {
            var g = world.Gravity;
            b.ApplyForce(new Vector2(g.X * component.gravityScale * b.Mass, g.Y * component.gravityScale * b.Mass));
        }
    }

    /// <summary>Reads a dynamic Aether body back into its transform, or flies a projectile body.</summary>
    public void ReadBack(BodyRecord rb, float dt)
    {
        var b = rb.Body;
        if (b is null)
        {
            ProjectileFlight.Step(rb, world.Gravity, dt);
            return;
        }
        var component = rb.Rigidbody;
        // A kinematic body follows its transform, so reading it back would reverse the direction
        // of control.
        if (component.isKinematic || !b.Awake) return;
        var t = rb.Transform;
        var pos = new NVec2(b.Position.X, b.Position.Y);
        float angle = b.Rotation;
        if (pos != rb.LastPos)
        {
            var old = t.position;
            t.position = new Vector3(pos.X, pos.Y, old.Z);
        }
        // Turns by the difference about world z, keeping any tilt about x or y that the flat body
        // knows nothing of. From 0.2 to 0.3 this adds 0.1 radians, so LastAngle must be updated
        // afterwards.
        if (!component.freezeRotation && angle != rb.LastAngle)
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb.LastAngle) * t.rotation;
        rb.LastPos = pos;
        rb.LastAngle = angle;
        // Keeps the next WriteIn from taking this write for a move made by the game.
        t.hasChanged = false;
        var v = b.LinearVelocity;
        component.ReadBack(new Vector3(v.X, v.Y, 0f), b.AngularVelocity * PlaneMath.Rad2Deg);
    }
}
