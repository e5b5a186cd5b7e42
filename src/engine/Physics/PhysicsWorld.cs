using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using PixelSiege.Engine.Hosting;
using NVec2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// The 2D physics world (x–y) on Aether.Physics2D, stepped by the host at the fixed step. Static and kinematic
/// transforms are written in before the step and dynamic bodies read back after it; the step's contacts are then
/// dispatched in a stable order (by the serial each collider gets when it joins the world), after the simulation,
/// so callbacks may switch off or destroy objects freely. Projectiles (<see cref="Collider.projectile"/>) take the
/// bridge's own path over a grid of the static boxes and circles.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly SplitBroadPhase broadPhase = new();
    private readonly StaticGrid grid = new();
    private readonly List<GridHit> hits = [];
    private readonly LayerMatrix layers = new();
    private readonly BodyRegistry registry;
    private readonly TransformSync sync;
    private readonly GridSweep gridSweep;
    private readonly ContactBuffer contacts = new();
    private readonly ContactDispatcher dispatcher = new();

    /// <summary>Creates an empty world with gravity (0, −9.81).</summary>
    public PhysicsWorld()
    {
        world = new World(broadPhase) { Gravity = new Vector2(0f, -9.81f) };
        NonSolidContacts.Install(world);
        var fixtures = new FixtureBuilder(layers);
        registry = new BodyRegistry(world, broadPhase, grid, layers, fixtures);
        sync = new TransformSync(world, registry, grid, layers, fixtures);
        gridSweep = new GridSweep(grid, layers);
    }

    /// <summary>
    /// Whether moving bodies are swept against static and kinematic ones (time of impact), so fast small bodies
    /// cannot pass through thin walls between two steps. Off, only bullets are swept: cheaper, and the part of the
    /// step that allocates is skipped; right for boards whose walls are thicker than a body moves in a step.
    /// </summary>
    public bool continuousCollision
    {
        get => registry.SweepStatics;
        set => registry.SweepStatics = value;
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
        layers.Set(a, b, collide);
        registry.RefilterAll();
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b) => layers.Get(a, b);

    /// <summary>Replaces the whole matrix: bit b of <paramref name="masks"/>[a] set = layers a and b collide. Must be symmetric.</summary>
    public void LoadLayerMatrix(IReadOnlyList<uint> masks)
    {
        layers.Load(masks);
        registry.RefilterAll();
    }

    /// <summary>One fixed step.</summary>
    public void Step(float dt)
    {
        registry.ApplyPending();                        // components switched on, off or destroyed since the last step
        sync.WriteIn(dt);
        registry.UpdateAetherReach();                   // after the write-in, which may have given bodies new layers
        world.Step(dt);
        contacts.Clear();
        var bodies = registry.Bodies;
        // One pass over the bodies, thousands of them projectiles: each is read back (a projectile body flown) and
        // swept over the static grid while its records are at hand. The grid and Aether never report the same pair,
        // so the grid's contacts coming first leaves the sorted order as it was. (Flying projectile bodies in the
        // write-in pass instead, to read their records once a step, measured slower over a long fight.)
        for (int i = 0; i < bodies.Count; i++)
        {
            sync.ReadBack(bodies[i], dt);
            gridSweep.Collect(bodies[i], contacts);
        }
        contacts.CollectAether(world);
        contacts.Sort();
        dispatcher.Dispatch(contacts);
    }

    /// <summary>
    /// The collider whose shape holds <paramref name="point"/> (x–y), triggers included; of several, the one that joined
    /// the world first. Null when none does. Sees the world as of the last step; a static polygon or edge chain that no
    /// dynamic body can reach has no shape in the world yet and is not seen.
    /// </summary>
    public Collider? OverlapPoint(NVec2 point)
    {
        ColliderRecord? found = null;
        grid.Query(point, 0f, hits);
        for (int i = 0; i < hits.Count; i++) found = Earlier(found, hits[i].Collider);
        hits.Clear();
        var p = new Vector2(point.X, point.Y);
        var box = new AABB(p, p);
        broadPhase.Query(proxyId =>
        {
            var fixture = broadPhase.GetProxy(proxyId).Fixture;
            if (fixture.Tag is ColliderRecord c && fixture.TestPoint(ref p)) found = Earlier(found, c);
            return true;
        }, ref box);
        return found?.Collider;

        static ColliderRecord Earlier(ColliderRecord? a, ColliderRecord b) => a is null || b.Serial < a.Serial ? b : a;
    }

    internal void Enable(Collider c) => registry.Enable(c);

    internal void Queue(Collider c) => registry.Queue(c);

    internal void Queue(Rigidbody rb) => registry.Queue(rb);
}
