using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Which colliders and rigidbodies are in the world and on which Aether body. Components switched on, off or
/// destroyed are queued and applied together before the step: a collider joins its object's active rigidbody or
/// stands alone as a static; a rigidbody gets an Aether body or, as a projectile body, none. A static on a layer
/// that no dynamic Aether body reaches is projectile-only, and joins Aether in the step a body starts to reach it.
/// </summary>
internal sealed class BodyRegistry(World world, SplitBroadPhase broadPhase, StaticGrid grid, LayerMatrix layers, FixtureBuilder fixtures)
{
    // Room for a burst of changes (a figure's cubes parked at once) before the list has to grow.
    private readonly List<object> pending = new(256);
    private readonly List<Collider> scratch = [];
    private BroadPhaseQueryCallback? wakeMover;
    private int nextSerial;
    /// <summary>Layers that colliders of dynamic Aether bodies collide with, as of the last check; every
    /// projectile-only static is on a layer outside it.</summary>
    private uint aetherReach;
    private bool sweepStatics = true;

    /// <summary>Active static colliders, projectile-only ones included.</summary>
    public List<ColliderRecord> Statics { get; } = [];

    /// <summary>Active rigidbodies.</summary>
    public List<BodyRecord> Bodies { get; } = [];

    /// <summary>Whether moving bodies are swept against statics (time of impact).</summary>
    public bool SweepStatics
    {
        get => sweepStatics;
        set
        {
            if (sweepStatics == value) return;
            sweepStatics = value;
            foreach (var body in world.BodyList)
            {
                if (body.BodyType == BodyType.Static) body.IgnoreCCD = !value;
            }
        }
    }

    /// <summary>A collider switched on: a fresh serial, so a recycled collider's contacts start over with an enter.</summary>
    public void Enable(Collider c)
    {
        var r = RecordOf(c);
        r.Serial = ++nextSerial;
        Queue(r);
    }

    public void Queue(Collider c) => Queue(RecordOf(c));

    public void Queue(Rigidbody rb)
    {
        var r = rb.bridgeRecord ??= new BodyRecord(rb);
        if (r.Queued) return;
        r.Queued = true;
        pending.Add(r);
    }

    private static ColliderRecord RecordOf(Collider c) => c.bridgeRecord ??= new ColliderRecord(c);

    private void Queue(ColliderRecord c)
    {
        if (c.Queued) return;
        c.Queued = true;
        pending.Add(c);
    }

    public void ApplyPending()
    {
        if (pending.Count == 0) return;
        // Bodies first: a collider needs to know which body it joins. Applying a body queues its colliders.
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is BodyRecord rb) ApplyRigidbody(rb);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is ColliderRecord c) ApplyCollider(c);
        }
        pending.Clear();
    }

    private void ApplyRigidbody(BodyRecord rb)
    {
        rb.Queued = false;
        var component = rb.Rigidbody;
        bool active = component.IsAlive && component.isActiveAndEnabled;
        if (active)
        {
            var t = component.transform;
            var pos = PlaneMath.Pos2(t);
            float angle = PlaneMath.AngleZ(t.rotation);
            // A new body gets its Aether body (or none) once its colliders are known, before the step.
            if (rb.Body is not null)
            {
                var p = new Vector2(pos.X, pos.Y);
                rb.Body.SetTransformIgnoreContacts(ref p, angle);
                rb.Body.Enabled = true;
            }
            rb.LastPos = pos;
            rb.LastAngle = angle;
            component.velocityDirty = component.angularDirty = true;
            if (rb.ActiveIndex < 0)
            {
                rb.ActiveIndex = Bodies.Count;
                Bodies.Add(rb);
            }
        }
        else
        {
            if (rb.ActiveIndex >= 0) RemoveAt(Bodies, rb.ActiveIndex, static (x, i) => x.ActiveIndex = i);
            rb.ActiveIndex = -1;
            if (component.IsAlive)
            {
                if (rb.Body is not null) rb.Body.Enabled = false;
            }
            else
            {
                if (rb.Body is not null) world.Remove(rb.Body);
                rb.Body = null;
                foreach (var c in rb.Attached)
                {
                    c.Fixtures.Clear();
                    c.Body = null;
                    c.Owner = null;
                }
                rb.Attached.Clear();
            }
        }
        // Colliders on the object may need to move between this body and static ones.
        var list = scratch;
        list.Clear();
        if (component.IsAlive) component.gameObject.GetComponents(list);
        foreach (var c in list) Queue(c);
        foreach (var c in rb.Attached) Queue(c);
        list.Clear();
    }

    private void ApplyCollider(ColliderRecord c)
    {
        c.Queued = false;
        var component = c.Collider;
        bool active = component.IsAlive && component.isActiveAndEnabled;
        var rb = active ? ActiveBodyOf(component.gameObject) : null;
        if (!active)
        {
            if (c.Owner is { } o)
            {
                // Parked with its body (the object was switched off): keep the fixtures for the next enable.
                bool parkedWithBody = component.IsAlive && o.Rigidbody.IsAlive && !o.Rigidbody.isActiveAndEnabled;
                if (!parkedWithBody) Detach(c);
            }
            if (c.StaticIndex >= 0 || c.StaticBody is not null)
            {
                StopStatic(c, dropFixtures: false);
                if (!component.IsAlive && c.StaticBody is not null)
                {
                    world.Remove(c.StaticBody);
                    c.StaticBody = null;
                    c.Body = null;
                    c.Fixtures.Clear();
                }
            }
            return;
        }
        if (rb is not null)
        {
            if (c.StaticIndex >= 0 || c.StaticBody is not null) StopStatic(c, dropFixtures: true);
            if (c.Owner != rb)
            {
                Detach(c);
                c.Owner = rb;
                c.Body = rb.Body;
                rb.Attached.Add(c);
                fixtures.Build(c);
            }
            else if (c.Fixtures.Count == 0 || PlaneMath.Scale2(component.transform) != c.BuiltScale)
            {
                c.Body = rb.Body;
                fixtures.Build(c);
            }
            FixtureBuilder.ApplyMass(rb, force: true);
            return;
        }
        if (c.Owner is not null) Detach(c);
        var t = component.transform;
        var pos = PlaneMath.Pos2(t);
        float angle = PlaneMath.AngleZ(t.rotation);
        var scale = PlaneMath.Scale2(t);
        if (ReachedByAether(c)) EnterWorld(c, pos, angle, scale);
        else
        {
            if (c.StaticBody is not null) c.StaticBody.Enabled = false;
            c.ProjectileOnly = true;
            c.BuiltScale = scale;
            c.BuiltLayer = component.gameObject.layer;
        }
        grid.Place(c, pos, angle, scale);
        if (c.StaticIndex < 0)
        {
            c.StaticIndex = Statics.Count;
            Statics.Add(c);
        }
    }

    public bool ReachedByAether(ColliderRecord c) => (aetherReach & (1u << c.Collider.gameObject.layer)) != 0;

    /// <summary>Gives a static collider its (enabled) Aether body at its transform, with fixtures for its size.</summary>
    private void EnterWorld(ColliderRecord c, NVec2 pos, float angle, NVec2 scale)
    {
        c.ProjectileOnly = false;
        var p = new Vector2(pos.X, pos.Y);
        if (c.StaticBody is null)
        {
            c.StaticBody = world.CreateBody(p, angle, BodyType.Static);
            c.StaticBody.IgnoreCCD = !sweepStatics;
        }
        else
        {
            c.StaticBody.SetTransformIgnoreContacts(ref p, angle);
            c.StaticBody.Enabled = true;
        }
        if (c.Body != c.StaticBody)
        {
            c.Body = c.StaticBody;
            c.Fixtures.Clear();
        }
        if (c.Fixtures.Count == 0 || scale != c.BuiltScale) fixtures.Build(c);
        // Kept fixtures may carry a layer or matrix from before the body was parked.
        else layers.Filter(c);
    }

    /// <summary>
    /// After the bodies are written: when a dynamic body's layer now reaches layers it did not (a new body, a
    /// changed layer or matrix), the projectile-only statics on them join Aether before the step.
    /// </summary>
    public void UpdateAetherReach()
    {
        uint bodyLayers = 0;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb.Body is not { BodyType: BodyType.Dynamic }) continue;
            var attached = rb.Attached;
            for (int j = 0; j < attached.Count; j++) bodyLayers |= 1u << attached[j].Collider.gameObject.layer;
        }
        uint now = layers.ReachOf(bodyLayers);
        uint gained = now & ~aetherReach;
        aetherReach = now;
        if (gained == 0) return;
        for (int i = 0; i < Statics.Count; i++)
        {
            var c = Statics[i];
            if (c.ProjectileOnly && ReachedByAether(c)) JoinWorld(c);
        }
    }

    /// <summary>A projectile-only static that a dynamic Aether body now reaches gets its Aether body.</summary>
    public void JoinWorld(ColliderRecord c)
    {
        var t = c.Collider.transform;
        EnterWorld(c, PlaneMath.Pos2(t), PlaneMath.AngleZ(t.rotation), PlaneMath.Scale2(t));
        // Bodies asleep where it appears would not notice it.
        WakeAround(c);
    }

    /// <summary>Scenery that moved or changed shape must wake the sleeping bodies it now reaches.</summary>
    public void WakeAround(ColliderRecord c)
    {
        wakeMover ??= WakeMover;
        foreach (var f in c.Fixtures)
        {
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.GetAABB(out AABB box, child);
                broadPhase.QueryMovers(wakeMover, ref box);
            }
        }
    }

    private bool WakeMover(int proxyId)
    {
        var b = broadPhase.GetProxy(proxyId).Fixture.Body;
        if (b.BodyType == BodyType.Dynamic) b.Awake = true;
        return true;
    }

    /// <summary>Gives an active body an Aether body, or takes it away, to match what its colliders need now.</summary>
    public void Settle(BodyRecord rb)
    {
        bool projectileBody = rb.WantsProjectileBody;
        if (projectileBody == rb.Body is null) return;
        var attached = rb.Attached;
        if (projectileBody)
        {
            world.Remove(rb.Body!);
            rb.Body = null;
            for (int j = 0; j < attached.Count; j++)
            {
                attached[j].Fixtures.Clear();
                attached[j].Body = null;
            }
            return;
        }
        rb.Body = world.CreateBody(new Vector2(rb.LastPos.X, rb.LastPos.Y), rb.LastAngle, BodyType.Dynamic);
        for (int j = 0; j < attached.Count; j++)
        {
            attached[j].Body = rb.Body;
            fixtures.Build(attached[j]);
        }
        rb.AppliedMass = -1f;
        rb.Rigidbody.velocityDirty = rb.Rigidbody.angularDirty = true;
    }

    /// <summary>Every collider's fixtures again after the layer matrix changed.</summary>
    public void RefilterAll()
    {
        foreach (var c in Statics) layers.Filter(c);
        foreach (var rb in Bodies)
        {
            foreach (var c in rb.Attached) layers.Filter(c);
        }
    }

    private static BodyRecord? ActiveBodyOf(GameObject go)
    {
        var rb = go.GetComponent<Rigidbody>();
        return rb is not null && rb.isActiveAndEnabled && rb.bridgeRecord is { ActiveIndex: >= 0 } r ? r : null;
    }

    /// <summary>Takes a static body out of the step; <paramref name="dropFixtures"/> when the collider moves to a rigidbody.</summary>
    private void StopStatic(ColliderRecord c, bool dropFixtures)
    {
        if (c.StaticIndex >= 0) RemoveAt(Statics, c.StaticIndex, static (x, i) => x.StaticIndex = i);
        c.StaticIndex = -1;
        grid.Remove(c);
        c.ProjectileOnly = false;
        if (c.StaticBody is not { } b) return;
        b.Enabled = false;
        if (!dropFixtures || c.Body != b) return;
        foreach (var f in c.Fixtures) b.Remove(f);
        c.Fixtures.Clear();
        c.Body = null;
    }

    private static void Detach(ColliderRecord c)
    {
        if (c.Owner is not { } o) return;
        if (o.Body is not null)
        {
            foreach (var f in c.Fixtures) o.Body.Remove(f);
            FixtureBuilder.ApplyMass(o, force: true);
        }
        c.Fixtures.Clear();
        o.Attached.Remove(c);
        c.Owner = null;
        c.Body = null;
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
