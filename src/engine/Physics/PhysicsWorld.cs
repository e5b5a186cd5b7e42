using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;
using Quaternion = System.Numerics.Quaternion;
using Transform = PixelSiege.Engine.Scene.Transform;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// The 2D physics world (x–y) on Aether.Physics2D, stepped by the host at the fixed step. A step: apply queued
/// body changes; write moved static and kinematic transforms, teleported dynamic bodies and velocities into the
/// world; simulate; read dynamic bodies back into their transforms; then dispatch the step's contacts in a
/// stable order (by the serial each collider gets when it joins the world). Callbacks run after the
/// simulation, so they may switch off or destroy objects freely; a contact whose collider is no longer active
/// is skipped. Pass-through circles on bodies (projectiles) never pair with static circles and boxes inside
/// Aether: after the step the bridge tests them against a grid of those statics and reports the overlaps
/// through the same dispatch. A body made of projectiles only has no Aether body: the bridge moves it itself.
/// Aether only pairs a static with a dynamic body, so a static collider on a layer that no dynamic Aether body's
/// layer collides with (by the matrix) has no Aether body either, only its grid entry; it gets one in the step in
/// which such a body appears or the matrix lets one reach it.
/// </summary>
public sealed class PhysicsWorld
{
    private const float Rad2Deg = 180f / MathF.PI;

    private static readonly Comparison<ContactRecord> ByPair = static (x, y) =>
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    private readonly World world;
    private readonly SplitBroadPhase broadPhase = new();
    private readonly StaticGrid grid = new();
    private readonly List<GridHit> hits = [];
    private readonly BroadPhaseQueryCallback wakeMover;
    private readonly uint[] layerMasks = new uint[32];
    // Room for a burst of changes (a figure's cubes parked at once) before the list has to grow.
    private readonly List<Component> pending = new(256);
    private readonly List<Collider> statics = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Transform> changed = [];
    private readonly List<Collider> scratch = [];
    private readonly Collision collision = new();
    private HashSet<long> touchingBefore = [];
    private HashSet<long> touchingNow = [];
    private ContactRecord[] records = new ContactRecord[256];
    private int recordCount;
    private int nextSerial;
    /// <summary>Layers that colliders of dynamic Aether bodies collide with, as of the last check; every grid-only
    /// static is on a layer outside it.</summary>
    private uint reachable;
    private float stepDt = 1f / 60f;
    private bool sweepStatics = true;

    /// <summary>Creates an empty world with gravity (0, −9.81).</summary>
    public PhysicsWorld()
    {
        world = new World(broadPhase) { Gravity = new Vector2(0f, -9.81f) };
        wakeMover = WakeMover;
        Array.Fill(layerMasks, uint.MaxValue);
        world.ContactManager.PreSolve = DisableGhostContact;
        // A contact made at the end of the simulation is only updated (and a ghost one disabled) next step, so the
        // time-of-impact pass in between would test every new projectile pair. Disable those when they are made.
        var manager = world.ContactManager;
        var addPair = manager.OnBroadphaseCollision;
        var head = manager.ContactList;
        manager.OnBroadphaseCollision = (proxyA, proxyB) =>
        {
            var before = head.Next;
            addPair(proxyA, proxyB);
            var made = head.Next;
            if (made != before && IsGhostPair(made)) made.Enabled = false;
        };
    }

    /// <summary>
    /// Whether moving bodies are swept against static and kinematic ones (time of impact), so fast small bodies
    /// cannot pass through thin walls between two steps. Off, only bullets are swept: cheaper, and the part of the
    /// step that allocates is skipped; right for boards whose walls are thicker than a body moves in a step.
    /// </summary>
    public bool continuousCollision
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

    /// <summary>The current host's physics world, or null when there is no current host.</summary>
    public static PhysicsWorld? Current => GameHost.Current?.Physics;

    /// <summary>Gravity (z ignored).</summary>
    public Vector3 gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y, 0f);
        set => world.Gravity = new Vector2(value.X, value.Y);
    }

    /// <summary>Bodies in the world, parked ones included.</summary>
    public int BodyCount => world.BodyList.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        RefilterAll();
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Replaces the whole matrix: bit b of <paramref name="masks"/>[a] set = layers a and b collide. Must be symmetric.</summary>
    public void LoadLayerMatrix(IReadOnlyList<uint> masks)
    {
        ArgumentNullException.ThrowIfNull(masks);
        if (masks.Count != 32) throw new ArgumentException($"A layer matrix has 32 rows, got {masks.Count}.", nameof(masks));
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                if (((masks[a] >> b) & 1) != ((masks[b] >> a) & 1))
                    throw new ArgumentException($"The layer matrix is not symmetric at layers {a} and {b}.", nameof(masks));
            }
        }
        for (int a = 0; a < 32; a++) layerMasks[a] = masks[a];
        RefilterAll();
    }

    /// <inheritdoc />
    public void Step(float dt)
    {
        stepDt = dt;
        ApplyPending();
        WriteBodies(dt);
        UpdateReachable();
        world.Step(dt);
        ReadBodies(dt);
        CollectContacts();
        Dispatch();
    }

    /// <summary>
    /// The collider whose shape holds <paramref name="point"/> (x–y), triggers included; of several, the one that joined
    /// the world first. Null when none does. Sees the world as of the last step; a static polygon or edge chain that no
    /// dynamic body can reach has no shape in the world yet and is not seen.
    /// </summary>
    public Collider? OverlapPoint(NVec2 point)
    {
        Collider? found = null;
        grid.Query(point, 0f, hits);
        for (int i = 0; i < hits.Count; i++) found = Earlier(found, hits[i].Collider);
        hits.Clear();
        var p = new Vector2(point.X, point.Y);
        var box = new AABB(p, p);
        broadPhase.Query(proxyId =>
        {
            var fixture = broadPhase.GetProxy(proxyId).Fixture;
            if (fixture.Tag is Collider c && fixture.TestPoint(ref p)) found = Earlier(found, c);
            return true;
        }, ref box);
        return found;

        static Collider Earlier(Collider? a, Collider b) => a is null || b.serial < a.serial ? b : a;
    }

    /// <summary>A fresh serial for a collider joining the world; contact order and enter/stay follow it.</summary>
    internal int NewSerial() => ++nextSerial;

    internal void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pending.Add(c);
    }

    internal void Queue(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        pending.Add(rb);
    }

    // ---- body life cycle -------------------------------------------------------------------------------

    private void ApplyPending()
    {
        if (pending.Count == 0) return;
        // Bodies first: a collider needs to know which body it joins. Applying a body queues its colliders.
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is Rigidbody rb) ApplyRigidbody(rb);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is Collider c) ApplyCollider(c);
        }
        pending.Clear();
    }

    private void ApplyRigidbody(Rigidbody rb)
    {
        rb.queued = false;
        bool active = rb.IsAlive && rb.isActiveAndEnabled;
        if (active)
        {
            var t = rb.transform;
            var pos = Pos2(t);
            float angle = AngleZ(t.rotation);
            // A new body gets its Aether body (or none) once its colliders are known, before the step.
            if (rb.body is not null)
            {
                var p = new Vector2(pos.X, pos.Y);
                rb.body.SetTransformIgnoreContacts(ref p, angle);
                rb.body.Enabled = true;
            }
            rb.lastPos = pos;
            rb.lastAngle = angle;
            rb.velocityDirty = rb.angularDirty = true;
            if (rb.activeIndex < 0)
            {
                rb.activeIndex = bodies.Count;
                bodies.Add(rb);
            }
        }
        else
        {
            if (rb.activeIndex >= 0) RemoveAt(bodies, rb.activeIndex, static (x, i) => x.activeIndex = i);
            rb.activeIndex = -1;
            if (rb.IsAlive)
            {
                if (rb.body is not null) rb.body.Enabled = false;
            }
            else
            {
                if (rb.body is not null) world.Remove(rb.body);
                rb.body = null;
                foreach (var c in rb.attached)
                {
                    c.fixtures.Clear();
                    c.body = null;
                    c.owner = null;
                }
                rb.attached.Clear();
            }
        }
        // Colliders on the object may need to move between this body and static ones.
        var list = scratch;
        list.Clear();
        if (rb.IsAlive) rb.gameObject.GetComponents(list);
        foreach (var c in list) Queue(c);
        foreach (var c in rb.attached) Queue(c);
        list.Clear();
    }

    private void ApplyCollider(Collider c)
    {
        c.queued = false;
        bool active = c.IsAlive && c.isActiveAndEnabled;
        var rb = active ? ActiveRigidbodyOf(c.gameObject) : null;
        if (!active)
        {
            if (c.owner is { } o)
            {
                // Parked with its body (the object was switched off): keep the fixtures for the next enable.
                bool parkedWithBody = c.IsAlive && o.IsAlive && !o.isActiveAndEnabled;
                if (!parkedWithBody) Detach(c);
            }
            if (c.staticIndex >= 0 || c.staticBody is not null)
            {
                StopStatic(c, dropFixtures: false);
                if (!c.IsAlive && c.staticBody is not null)
                {
                    world.Remove(c.staticBody);
                    c.staticBody = null;
                    c.body = null;
                    c.fixtures.Clear();
                }
            }
            return;
        }
        if (rb is not null)
        {
            if (c.staticIndex >= 0 || c.staticBody is not null) StopStatic(c, dropFixtures: true);
            if (c.owner != rb)
            {
                Detach(c);
                c.owner = rb;
                c.body = rb.body;
                rb.attached.Add(c);
                Build(c);
            }
            else if (c.fixtures.Count == 0 || Scale2(c.transform) != c.builtScale)
            {
                c.body = rb.body;
                Build(c);
            }
            ApplyMass(rb, force: true);
            return;
        }
        if (c.owner is not null) Detach(c);
        var t = c.transform;
        var pos = Pos2(t);
        float angle = AngleZ(t.rotation);
        var scale = Scale2(t);
        if (Reachable(c)) EnterWorld(c, pos, angle, scale);
        else
        {
            if (c.staticBody is not null) c.staticBody.Enabled = false;
            c.gridOnly = true;
            c.builtScale = scale;
            c.builtLayer = c.gameObject.layer;
        }
        PlaceInGrid(c, pos, angle, scale);
        if (c.staticIndex < 0)
        {
            c.staticIndex = statics.Count;
            statics.Add(c);
        }
    }

    private bool Reachable(Collider c) => (reachable & (1u << c.gameObject.layer)) != 0;

    /// <summary>Gives a static collider its (enabled) Aether body at its transform, with fixtures for its size.</summary>
    private void EnterWorld(Collider c, NVec2 pos, float angle, NVec2 scale)
    {
        c.gridOnly = false;
        var p = new Vector2(pos.X, pos.Y);
        if (c.staticBody is null)
        {
            c.staticBody = world.CreateBody(p, angle, BodyType.Static);
            c.staticBody.Tag = c;
            c.staticBody.IgnoreCCD = !sweepStatics;
        }
        else
        {
            c.staticBody.SetTransformIgnoreContacts(ref p, angle);
            c.staticBody.Enabled = true;
        }
        if (c.body != c.staticBody)
        {
            c.body = c.staticBody;
            c.fixtures.Clear();
        }
        if (c.fixtures.Count == 0 || scale != c.builtScale) Build(c);
        // Kept fixtures may carry a layer or matrix from before the body was parked.
        else Filter(c);
    }

    /// <summary>
    /// After the bodies are written: when a dynamic body's layer now reaches layers it did not (a new body, a
    /// changed layer or matrix), the grid-only statics on them join Aether before the step.
    /// </summary>
    private void UpdateReachable()
    {
        uint layers = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { BodyType: BodyType.Dynamic }) continue;
            var attached = rb.attached;
            for (int j = 0; j < attached.Count; j++) layers |= 1u << attached[j].gameObject.layer;
        }
        uint now = 0;
        for (int layer = 0; layers != 0; layer++, layers >>= 1)
        {
            if ((layers & 1) != 0) now |= layerMasks[layer];
        }
        uint gained = now & ~reachable;
        reachable = now;
        if (gained == 0) return;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.gridOnly && Reachable(c)) JoinWorld(c);
        }
    }

    private void JoinWorld(Collider c)
    {
        var t = c.transform;
        EnterWorld(c, Pos2(t), AngleZ(t.rotation), Scale2(t));
        // Bodies asleep where it appears would not notice it.
        WakeAround(c);
    }

    private static Rigidbody? ActiveRigidbodyOf(GameObject go)
    {
        var rb = go.GetComponent<Rigidbody>();
        return rb is not null && rb.isActiveAndEnabled && rb.activeIndex >= 0 ? rb : null;
    }

    /// <summary>Takes a static body out of the step; <paramref name="dropFixtures"/> when the collider moves to a rigidbody.</summary>
    private void StopStatic(Collider c, bool dropFixtures)
    {
        if (c.staticIndex >= 0) RemoveAt(statics, c.staticIndex, static (x, i) => x.staticIndex = i);
        c.staticIndex = -1;
        grid.Remove(c);
        c.gridOnly = false;
        if (c.staticBody is not { } b) return;
        b.Enabled = false;
        if (!dropFixtures || c.body != b) return;
        foreach (var f in c.fixtures) b.Remove(f);
        c.fixtures.Clear();
        c.body = null;
    }

    private void Detach(Collider c)
    {
        if (c.owner is not { } o) return;
        if (o.body is not null)
        {
            foreach (var f in c.fixtures) o.body.Remove(f);
            ApplyMass(o, force: true);
        }
        c.fixtures.Clear();
        o.attached.Remove(c);
        c.owner = null;
        c.body = null;
    }

    /// <summary>Builds the collider's fixtures on its body; a collider of a free body only takes its size.</summary>
    private void Build(Collider c)
    {
        var b = c.body;
        if (b is not null)
        {
            foreach (var f in c.fixtures) b.Remove(f);
        }
        c.fixtures.Clear();
        var scale = Scale2(c.transform);
        c.builtScale = scale;
        c.builtLayer = c.gameObject.layer;
        if (b is not null && !Collider.IsDegenerate(scale)) c.BuildFixtures(b, scale, c.fixtures);
        c.thickness = c.fixtures.Count == 0 ? 0f : float.MaxValue;
        foreach (var f in c.fixtures)
        {
            f.Tag = c;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            c.thickness = MathF.Min(c.thickness, Thickness(f.Shape));
        }
        Filter(c);
    }

    /// <summary>A static collider's new size: resized in place when it can be, else rebuilt.</summary>
    private void Reshape(Collider c, NVec2 scale)
    {
        if (c.fixtures.Count > 0 && !Collider.IsDegenerate(scale) && c.ResizeFixtures(scale))
        {
            c.builtScale = scale;
            return;
        }
        Build(c);
    }

    private void PlaceInGrid(Collider c, NVec2 pos, float angle, NVec2 scale)
    {
        if (c.TryGetGridShape(scale, out var shape)) grid.Set(c, pos, angle, shape);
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

    private void Filter(Collider c)
    {
        int layer = c.gameObject.layer;
        c.builtLayer = layer;
        var category = (Category)(1 << layer);
        var mask = (Category)unchecked((int)layerMasks[layer]);
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    private void RefilterAll()
    {
        foreach (var c in statics) Filter(c);
        foreach (var rb in bodies)
        {
            foreach (var c in rb.attached) Filter(c);
        }
    }

    private static void ApplyMass(Rigidbody rb, bool force)
    {
        var b = rb.body;
        if (b is null || b.BodyType != BodyType.Dynamic || b.FixtureList.Count == 0) return;
        if (!force && rb.appliedMass == rb.mass) return;
        if (rb.mass > 0f) b.Mass = rb.mass;
        rb.appliedMass = rb.mass;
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

    // ---- before and after the step ---------------------------------------------------------------------

    private void WriteBodies(float dt)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            if (c.builtLayer != c.gameObject.layer)
            {
                if (!c.gridOnly) Filter(c);
                else
                {
                    c.builtLayer = c.gameObject.layer;
                    // Moved to a layer the moving bodies reach (UpdateReachable only looks at newly reached layers).
                    if (Reachable(c)) JoinWorld(c);
                }
            }
            if (!t.hasChanged) continue;
            changed.Add(t);
            var scale = Scale2(t);
            var pos = Pos2(t);
            float angle = AngleZ(t.rotation);
            if (c.gridOnly)
            {
                c.builtScale = scale;
                PlaceInGrid(c, pos, angle, scale);
                continue;
            }
            var b = c.staticBody!;
            bool reshaped = scale != c.builtScale;
            if (reshaped) Reshape(c, scale);
            bool moved = pos.X != b.Position.X || pos.Y != b.Position.Y || angle != b.Rotation;
            // Placing the body also refits its broad-phase boxes to shapes resized in place.
            if (moved || reshaped)
            {
                var p = new Vector2(pos.X, pos.Y);
                b.SetTransformIgnoreContacts(ref p, angle);
            }
            if (moved || reshaped)
            {
                WakeAround(c);
                PlaceInGrid(c, pos, angle, scale);
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            Settle(rb);
            if (rb.body is null) WriteFreeBody(rb);
            else WriteBody(rb, dt);
        }
        foreach (var t in changed) t.hasChanged = false;
        changed.Clear();
    }

    /// <summary>
    /// A dynamic body whose colliders are all pass-through circles meets nothing Aether could push, so it has no
    /// Aether body: the bridge moves it and tests it against the static grid.
    /// </summary>
    private static bool WantsFree(Rigidbody rb)
    {
        var attached = rb.attached;
        if (rb.isKinematic || attached.Count == 0) return false;
        for (int j = 0; j < attached.Count; j++)
        {
            if (!attached[j].passThrough || attached[j] is not SphereCollider) return false;
        }
        return true;
    }

    /// <summary>Gives an active body an Aether body, or takes it away, to match what its colliders need now.</summary>
    private void Settle(Rigidbody rb)
    {
        bool free = WantsFree(rb);
        if (free == rb.body is null) return;
        var attached = rb.attached;
        if (free)
        {
            world.Remove(rb.body!);
            rb.body = null;
            for (int j = 0; j < attached.Count; j++)
            {
                attached[j].fixtures.Clear();
                attached[j].body = null;
            }
            return;
        }
        rb.body = world.CreateBody(new Vector2(rb.lastPos.X, rb.lastPos.Y), rb.lastAngle, BodyType.Dynamic);
        rb.body.Tag = rb;
        for (int j = 0; j < attached.Count; j++)
        {
            attached[j].body = rb.body;
            Build(attached[j]);
        }
        rb.appliedMass = -1f;
        rb.velocityDirty = rb.angularDirty = true;
    }

    /// <summary>A free body teleported by game code starts from its transform.</summary>
    private void WriteFreeBody(Rigidbody rb)
    {
        var t = rb.transform;
        if (!t.hasChanged) return;
        changed.Add(t);
        rb.lastPos = Pos2(t);
        rb.lastAngle = AngleZ(t.rotation);
        var scale = Scale2(t);
        var attached = rb.attached;
        for (int j = 0; j < attached.Count; j++)
        {
            if (attached[j].builtScale != scale) Build(attached[j]);
        }
    }

    private void WriteBody(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        bool moved = t.hasChanged;
        var attached = rb.attached;
        bool ghost = false;
        for (int j = 0; j < attached.Count; j++)
        {
            var c = attached[j];
            if (c.builtLayer != c.gameObject.layer) Filter(c);
            if (moved && Scale2(t) != c.builtScale)
            {
                Build(c);
                rb.appliedMass = -1f;
            }
            ghost |= c.IsGhost;
        }
        var wantType = rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (b.BodyType != wantType)
        {
            b.BodyType = wantType;
            rb.appliedMass = -1f;
        }
        ApplyMass(rb, force: false);
        NVec2 pos = rb.lastPos;
        float angle = rb.lastAngle;
        if (moved)
        {
            changed.Add(t);
            pos = Pos2(t);
            angle = AngleZ(t.rotation);
        }
        if (rb.isKinematic)
        {
            // Travel to the transform during the step, so the body pushes what is in its way.
            var dp = pos - new NVec2(b.Position.X, b.Position.Y);
            float da = WrapAngle(angle - b.Rotation);
            if (dp.LengthSquared() > 4f || MathF.Abs(da) > MathF.PI * 0.5f)
            {
                var p = new Vector2(pos.X, pos.Y);
                b.SetTransformIgnoreContacts(ref p, angle);
                dp = NVec2.Zero;
                da = 0f;
            }
            b.LinearVelocity = new Vector2(dp.X / dt, dp.Y / dt);
            b.AngularVelocity = da / dt;
            rb.lastPos = pos;
            rb.lastAngle = angle;
            return;
        }
        if (moved && (pos != rb.lastPos || WrapAngle(angle - rb.lastAngle) != 0f))
        {
            var p = new Vector2(pos.X, pos.Y);
            b.SetTransformIgnoreContacts(ref p, angle);
            rb.lastPos = pos;
            rb.lastAngle = angle;
        }
        b.IgnoreGravity = !rb.useGravity || rb.gravityScale != 1f;
        b.LinearDamping = rb.drag;
        b.AngularDamping = rb.angularDrag;
        b.FixedRotation = rb.freezeRotation;
        b.IsBullet = rb.isBullet;
        if (rb.velocityDirty)
        {
            var v = rb.velocity;
            b.LinearVelocity = new Vector2(v.X, v.Y);
            rb.velocityDirty = false;
        }
        if (rb.angularDirty)
        {
            b.AngularVelocity = rb.angularVelocity / Rad2Deg;
            rb.angularDirty = false;
        }
        // Time of impact is wasted on contacts that never push, and on bodies too slow to jump through anything
        // this step (it is also the part of Aether's step that allocates).
        b.IgnoreCCD = !rb.isBullet && (ghost || !sweepStatics || SlowThisStep(rb, b, dt));
        if (rb.useGravity && rb.gravityScale != 1f && b.Awake)
        {
            var g = world.Gravity;
            b.ApplyForce(new Vector2(g.X * rb.gravityScale * b.Mass, g.Y * rb.gravityScale * b.Mass));
        }
    }

    private bool SlowThisStep(Rigidbody rb, Body b, float dt)
    {
        float thickness = float.MaxValue, reach = 0f;
        var attached = rb.attached;
        for (int j = 0; j < attached.Count; j++)
        {
            var c = attached[j];
            if (c.fixtures.Count == 0) continue;
            thickness = MathF.Min(thickness, c.thickness);
            foreach (var f in c.fixtures)
            {
                f.GetAABB(out AABB box, 0);
                var e = box.Extents;
                reach = MathF.Max(reach, e.Length() + (box.Center - b.WorldCenter).Length());
            }
        }
        var g = world.Gravity;
        float travel = (b.LinearVelocity.Length() + g.Length() * dt) * dt + MathF.Abs(b.AngularVelocity) * dt * reach;
        return travel < 0.5f * thickness;
    }

    /// <summary>Scenery that moved or changed shape must wake the sleeping bodies it now reaches.</summary>
    private void WakeAround(Collider c)
    {
        foreach (var f in c.fixtures)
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

    private void ReadBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null)
            {
                MoveFreeBody(rb, dt);
                continue;
            }
            if (rb.isKinematic || !b.Awake) continue;
            var t = rb.transform;
            var pos = new NVec2(b.Position.X, b.Position.Y);
            float angle = b.Rotation;
            if (pos != rb.lastPos)
            {
                var old = t.position;
                t.position = new Vector3(pos.X, pos.Y, old.Z);
            }
            if (!rb.freezeRotation && angle != rb.lastAngle)
                t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb.lastAngle) * t.rotation;
            rb.lastPos = pos;
            rb.lastAngle = angle;
            t.hasChanged = false;
            var v = b.LinearVelocity;
            rb.ReadBack(new Vector3(v.X, v.Y, 0f), b.AngularVelocity * Rad2Deg);
        }
    }

    /// <summary>One step of a free body, integrated as Aether would: velocity (gravity, damping), then position.</summary>
    private void MoveFreeBody(Rigidbody rb, float dt)
    {
        var v = new NVec2(rb.velocity.X, rb.velocity.Y);
        float w = rb.freezeRotation ? 0f : rb.angularVelocity / Rad2Deg;
        if (rb.useGravity)
        {
            var g = world.Gravity;
            v += new NVec2(g.X, g.Y) * (rb.gravityScale * dt);
        }
        v *= 1f / (1f + dt * rb.drag);
        w *= 1f / (1f + dt * rb.angularDrag);
        var t = rb.transform;
        if (v != NVec2.Zero)
        {
            rb.lastPos += v * dt;
            t.position = new Vector3(rb.lastPos.X, rb.lastPos.Y, t.position.Z);
        }
        if (w != 0f)
        {
            rb.lastAngle += w * dt;
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, w * dt) * t.rotation;
        }
        t.hasChanged = false;
        rb.velocityDirty = rb.angularDirty = false;
        rb.ReadBack(new Vector3(v.X, v.Y, 0f), w * Rad2Deg);
    }

    // ---- contacts --------------------------------------------------------------------------------------

    private static void DisableGhostContact(Contact contact, ref Manifold oldManifold)
    {
        if (IsGhostPair(contact)) contact.Enabled = false;
    }

    private static bool IsGhostPair(Contact contact) =>
        contact.FixtureA.Tag is Collider { IsGhost: true } || contact.FixtureB.Tag is Collider { IsGhost: true };

    private void CollectContacts()
    {
        recordCount = 0;
        var head = world.ContactList;
        int seq = 0;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider ca || c.FixtureB.Tag is not Collider cb) continue;
            // Made before the collider became a projectile: the grid reports this pair now.
            if ((ca.IsProjectile && cb.gridIndex >= 0) || (cb.IsProjectile && ca.gridIndex >= 0)) continue;
            c.GetWorldManifold(out var n, out FixedArray2<Vector2> pts);
            bool swap = ca.serial > cb.serial;
            ref var r = ref NextRecord();
            r.A = swap ? cb : ca;
            r.B = swap ? ca : cb;
            r.Key = ((long)r.A.serial << 32) | (uint)r.B.serial;
            r.Sequence = seq++;
            r.Normal = swap ? new NVec2(-n.X, -n.Y) : new NVec2(n.X, n.Y);
            r.PointCount = c.Manifold.PointCount;
            r.P0 = new NVec2(pts[0].X, pts[0].Y);
            r.P1 = new NVec2(pts[1].X, pts[1].Y);
        }
        CollectGridContacts(seq);
        records.AsSpan(0, recordCount).Sort(ByPair);
    }

    /// <summary>
    /// Each projectile against the static grid where it stands after the step, as one-point contacts; and each
    /// kinematic circle against the static triggers it overlaps, which Aether never pairs (it only pairs bodies
    /// of which one is dynamic), so a riding ball still enters the triggers on its way.
    /// </summary>
    private void CollectGridContacts(int seq)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var attached = rb.attached;
            for (int j = 0; j < attached.Count; j++)
            {
                var p = attached[j];
                if (rb.isKinematic)
                {
                    if (rb.body is not null && !p.isTrigger && p.fixtures is [{ Shape: CircleShape ridden }])
                    {
                        var centre = rb.body.GetWorldPoint(ridden.Position);
                        seq = CollectGridHits(p, new NVec2(centre.X, centre.Y), ridden.Radius, seq, triggersOnly: true);
                    }
                    continue;
                }
                if (!p.IsProjectile) continue;
                if (rb.body is null)
                {
                    if (!p.TryGetGridShape(p.builtScale, out var shape) || shape.Half.X < 1e-5f) continue;
                    float cos = MathF.Cos(rb.lastAngle), sin = MathF.Sin(rb.lastAngle);
                    var o = shape.Centre;
                    var at = rb.lastPos + new NVec2(cos * o.X - sin * o.Y, sin * o.X + cos * o.Y);
                    seq = CollectGridHits(p, at, shape.Half.X, seq);
                }
                else if (p.fixtures is [{ Shape: CircleShape circle }])
                {
                    var centre = rb.body.GetWorldPoint(circle.Position);
                    seq = CollectGridHits(p, new NVec2(centre.X, centre.Y), circle.Radius, seq);
                }
            }
        }
        hits.Clear();
    }

    private int CollectGridHits(Collider p, NVec2 centre, float radius, int seq, bool triggersOnly = false)
    {
        grid.Query(centre, radius, hits);
        uint mask = layerMasks[p.gameObject.layer];
        for (int k = 0; k < hits.Count; k++)
        {
            var hit = hits[k];
            var s = hit.Collider;
            if ((mask & (1u << s.gameObject.layer)) == 0 || (triggersOnly && !s.isTrigger)) continue;
            bool staticFirst = s.serial < p.serial;
            ref var r = ref NextRecord();
            r.A = staticFirst ? s : p;
            r.B = staticFirst ? p : s;
            r.Key = ((long)r.A.serial << 32) | (uint)r.B.serial;
            r.Sequence = seq++;
            r.Normal = staticFirst ? hit.Normal : -hit.Normal;
            r.PointCount = 1;
            r.P0 = hit.Point;
        }
        return seq;
    }

    private ref ContactRecord NextRecord()
    {
        if (recordCount == records.Length) Array.Resize(ref records, records.Length * 2);
        return ref records[recordCount++];
    }

    private void Dispatch()
    {
        touchingNow.Clear();
        int i = 0;
        while (i < recordCount)
        {
            int end = i + 1;
            while (end < recordCount && records[end].Key == records[i].Key) end++;
            DispatchPair(i, end);
            i = end;
        }
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        // Release references to colliders until the next step.
        Array.Clear(records, 0, recordCount);
        recordCount = 0;
    }

    private void DispatchPair(int start, int end)
    {
        ref var r = ref records[start];
        var a = r.A;
        var b = r.B;
        int sa = (int)(r.Key >> 32), sb = (int)r.Key;
        if (!Live(a, sa) || !Live(b, sb)) return;
        touchingNow.Add(r.Key);
        bool entered = !touchingBefore.Contains(r.Key);
        if (a.isTrigger || b.isTrigger)
        {
            if (!entered) return;
            SendTrigger(a.gameObject, b);
            if (Live(a, sa) && Live(b, sb)) SendTrigger(b.gameObject, a);
            return;
        }
        var n = new Vector3(r.Normal.X, r.Normal.Y, 0f);
        Fill(b, -n, start, end, a.transform.position.Z);
        SendCollision(a.gameObject, entered);
        if (!Live(a, sa) || !Live(b, sb)) return;
        Fill(a, n, start, end, b.transform.position.Z);
        SendCollision(b.gameObject, entered);
    }

    /// <summary>Still the collider the contact was recorded for: not switched off, recycled or doomed since.</summary>
    private static bool Live(Collider c, int serial) =>
        c.serial == serial && c.IsAlive && c.isActiveAndEnabled && !c.gameObject.destroyPending;

    private void Fill(Collider other, Vector3 normal, int start, int end, float z)
    {
        collision.Begin(other, normal);
        for (int k = start; k < end; k++)
        {
            ref var r = ref records[k];
            if (r.PointCount > 0) collision.AddPoint(new Vector3(r.P0.X, r.P0.Y, z));
            if (r.PointCount > 1) collision.AddPoint(new Vector3(r.P1.X, r.P1.Y, z));
        }
    }

    private static void SendTrigger(GameObject go, Collider other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { isActiveAndEnabled: true } b) b.OnTriggerEnter(other);
        }
    }

    private void SendCollision(GameObject go, bool entered)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            if (entered) b.OnCollisionEnter(collision);
            else b.OnCollisionStay(collision);
        }
    }

    // ---- conversions -----------------------------------------------------------------------------------

    private static NVec2 Pos2(Transform t)
    {
        var p = t.position;
        return new NVec2(p.X, p.Y);
    }

    private static NVec2 Scale2(Transform t)
    {
        var s = t.lossyScale;
        return new NVec2(s.X, s.Y);
    }

    /// <summary>Angle of the rotated x axis in the x–y plane (radians).</summary>
    internal static float AngleZ(Quaternion q) =>
        MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    private static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }
}
