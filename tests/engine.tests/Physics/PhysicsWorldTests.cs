/*
 * Builds small scenes on a headless host and checks what the physics world does to transforms,
 * velocities and contact callbacks. A test makes its objects with Box and Ball, sets velocities or
 * transforms, advances the host and then reads the bodies or the ContactLog components, which hold
 * events as strings such as enter:ground. xUnit creates the class anew for each test case, so no
 * case reuses another's host. The distances expected below follow from a physics step of 1/60 s,
 * one per frame.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    private readonly HeadlessHost host = new();

    private PhysicsWorld World => host.Physics;

    private static GameObject Box(string name, Vector3 at, float size = 1f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, size, size);
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Returns the Rigidbody, through which tests steer and read the body. A test that needs a
    /// straight path has to pass gravity: false.
    /// </summary>
    private static Rigidbody Ball(string name, Vector3 at, float radius = 0.25f, bool gravity = true, bool projectile = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.projectile = projectile;
        return rb;
    }

    [Fact]
    public void BallRollsDownAnEdgeSlope()
    {
        var track = new GameObject("track").AddComponent<EdgeCollider>();
        // The line falls 2 for every 5 across, so its height at x is -0.4x. At x = -4.5 that is
        // 1.8, and the ball starts 0.4 above it. At rest it would be 0.25 * sqrt(1.16) = 0.27
        // above, measured straight up.
        track.points = [new NVec2(-5, 2), new NVec2(0, 0), new NVec2(5, -2)];
        var ball = Ball("ball", new Vector3(-4.5f, 2.2f, 3f));

        host.Advance(2f);

        var p = ball.transform.position;
        float slopeY = -0.4f * p.X;
        Assert.True(p.X > -3f, $"x = {p.X}");
        Assert.InRange(p.Y - slopeY, 0.1f, 0.4f);   // resting on the slope, not through it
        Assert.True(ball.velocity.X > 0.5f);
        Assert.Equal(3f, p.Z);
        Assert.True(ball.angularVelocity < 0f, "rolls clockwise going right");
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesBalls()
    {
        var mover = Ball("mover", new Vector3(0, 0, 0), radius: 0.5f);
        mover.isKinematic = true;
        var ball = Ball("ball", new Vector3(1.2f, 0, 0), gravity: false);

        host.AdvanceFrames(30);
        Assert.Equal(new Vector3(0, 0, 0), mover.transform.position);

        for (int i = 1; i <= 30; i++)
        {
            mover.transform.position = new Vector3(i * 0.05f, 0, 0);
            host.AdvanceFrames(1);
        }
        Assert.Equal(1.5f, mover.transform.position.X, 4);
        // Touching circles have centres 0.75 apart, which puts the ball near 2.25 with the mover
        // at 1.5; the bound leaves room for some overlap in the solver.
        Assert.True(ball.transform.position.X > 2.1f, $"pushed ahead: x = {ball.transform.position.X}");
    }

    [Fact]
    public void TriggerEnterFiresOncePerEntryOnBothSides()
    {
        var gate = Box("gate", Vector3.Zero, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector3(-2, 0, 0), gravity: false);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        ball.velocity = new Vector3(3, 0, 0);
        // At 3 u/s for 1.5 s the ball goes from -2 to 2.5. It overlaps the gate between -0.75 and
        // 0.75, so it is fully out before it turns back and the return counts as a second entry.
        host.Advance(1.5f);
        ball.velocity = new Vector3(-3, 0, 0);
        host.Advance(1.5f);

        Assert.Equal(["trigger:ball", "trigger:ball"], gateLog.Events);
        Assert.Equal(["trigger:gate", "trigger:gate"], ballLog.Events);
        Assert.True(ball.velocity.X < -2.99f, "a trigger never pushes");
    }

    [Fact]
    public void A_kinematic_ball_moved_through_a_static_trigger_enters_it_once_per_entry_and_never_a_solid_one()
    {
        var gate = Box("gate", Vector3.Zero, trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var wall = Box("wall", new Vector3(0, 3, 0));
        var wallLog = wall.AddComponent<ContactLog>();
        var rider = Ball("rider", new Vector3(-2, 0, 0), gravity: false);
        rider.isKinematic = true;
        var riderLog = rider.gameObject.AddComponent<ContactLog>();

        // Across the gate and back, then along the wall's face.
        foreach (var (from, to) in new[] { (new Vector3(-2, 0, 0), new Vector3(2, 0, 0)), (new Vector3(2, 0, 0), new Vector3(-2, 0, 0)), (new Vector3(-2, 2.6f, 0), new Vector3(2, 2.6f, 0)) })
        {
            for (int i = 0; i <= 40; i++)
            {
                rider.transform.position = Vector3.Lerp(from, to, i / 40f);
                host.AdvanceFrames(1);
            }
        }

        Assert.Equal(["trigger:rider", "trigger:rider"], gateLog.Events);
        Assert.Equal(["trigger:gate", "trigger:gate"], riderLog.Events);
        // On the last leg the rider's top is at 2.85, well past the wall's lower face at 2.5, so
        // the empty log is not for lack of overlap.
        Assert.Empty(wallLog.Events);
    }

    [Fact]
    public void CollisionEntersOnceThenStaysEachStepWithContactPoints()
    {
        // The top is at y = 0, and the z differs from the ball's so that the contact point shows
        // whose z it takes.
        Box("ground", new Vector3(0, -0.5f, 2f), size: 1f);
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.gameObject.AddComponent<ContactLog>();

        host.AdvanceFrames(60);

        int first = log.Events.IndexOf("enter:ground");
        Assert.True(first >= 0);
        Assert.Single(log.Events, "enter:ground");
        Assert.All(log.Events.Skip(first + 1), e => Assert.Equal("stay:ground", e));
        Assert.Equal(log.Events.Count, log.Normals.Count);
        // The ball falls 0.25 before it touches, which takes about 0.23 s or 14 steps, so at most
        // 16 of the 60 steps may pass without an event.
        Assert.True(60 - log.Events.Count <= 16, "stay every step once touching");
        var last = log.Points[^1];
        Assert.Equal(0f, last.X, 2);
        Assert.Equal(0f, last.Y, 1);
        Assert.Equal(0f, last.Z);   // the receiving collider's z
        Assert.True(log.Normals[^1].Y > 0.99f, "normal points from the ground towards the ball");
    }

    [Fact]
    public void ProjectileReportsEachCubeAndKeepsItsSpeed()
    {
        var cubes = new List<ContactLog>();
        for (int i = 0; i < 5; i++) cubes.Add(Box($"cube{i}", new Vector3(i * 0.1f, 0, 0), size: 0.1f).AddComponent<ContactLog>());
        var gear = Ball("gear", new Vector3(-1, 0, 0), radius: 0.05f, gravity: false, projectile: true);
        var gearLog = gear.gameObject.AddComponent<ContactLog>();

        for (int i = 0; i < 60; i++)
        {
            gear.velocity = new Vector3(5, 0, 0);
            host.AdvanceFrames(1);
        }

        Assert.All(cubes, c => Assert.Equal("enter:gear", Assert.Single(c.Events, e => e.StartsWith("enter", StringComparison.Ordinal))));
        Assert.Equal(5, gearLog.Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
        // 60 steps of 5/60 carry it 5 units from -1. A step shortened by a cube would show here,
        // while the speed is set again before each step.
        Assert.Equal(4f, gear.transform.position.X, 2);
        Assert.Equal(5f, gear.velocity.X, 3);
        Assert.Equal(0f, gear.transform.position.Y, 4);
        Assert.All(cubes, c => Assert.Equal(Vector3.Zero with { X = c.transform.position.X }, c.transform.position));
    }

    /// <summary>
    /// The shot covers 5/60 = 0.083 per step and touches the cube while its centre is within 0.05 +
    /// 0.02 = 0.07 of x = 1, a span of 0.14. The phases shift where the steps land on that span,
    /// and the hit must be reported for a projectile and a solid ball alike.
    /// </summary>
    [Theory]
    [InlineData(false, 0.00f)]
    [InlineData(false, 0.03f)]
    [InlineData(false, 0.06f)]
    [InlineData(true, 0.00f)]
    [InlineData(true, 0.03f)]
    [InlineData(true, 0.06f)]
    public void SmallProjectileAtFiveUnitsPerSecondDoesNotTunnelThroughATenthCube(bool projectile, float phase)
    {
        var cube = Box("cube", new Vector3(1, 0, 0), size: 0.1f).AddComponent<ContactLog>();
        var shot = Ball("shot", new Vector3(phase, 0, 0), radius: 0.02f, gravity: false, projectile: projectile);

        for (int i = 0; i < 30; i++)
        {
            shot.velocity = new Vector3(5, 0, 0);
            host.AdvanceFrames(1);
        }

        Assert.Contains("enter:shot", cube.Events);
    }

    // Without sweeping, a body stays out of a wall only while it moves less per step than its radius plus half the
    // wall: the board's balls (0.275) reach about 17 u/s against slabs 0.22 thick, walls 0.4 and pegs 0.13 round.
    [Theory]
    [InlineData(0.22f, 17f)]
    [InlineData(0.4f, 22f)]
    [InlineData(0.26f, 20f)]
    public void WithoutSweepingABoardBallStillStopsAtThickScenery(float wall, float speed)
    {
        World.continuousCollision = false;
        var slab = new GameObject("slab");
        slab.AddComponent<BoxCollider>().size = new Vector3(4, wall, 1);
        for (int start = 0; start < 5; start++)
        {
            // The varied heights make the steps land at different depths. At 17 u/s a step is
            // 0.283, while the radius plus half of the 0.22 slab is 0.385, so a centre that has
            // not yet touched cannot jump past the slab's middle.
            var ball = Ball("ball" + start, new Vector3(start * 0.9f - 1.8f, 1f + start * 0.037f, 0), radius: 0.275f, gravity: false);
            for (int i = 0; i < 20; i++)
            {
                // Drives the ball down only while it is not moving up, so that a rebound can carry
                // it off the slab.
                if (ball.velocity.Y <= 0) ball.velocity = new Vector3(0, -speed, 0);
                host.AdvanceFrames(1);
            }
            Assert.True(ball.transform.position.Y > 0, $"ball {start} went through a {wall} slab at {speed} u/s");
            GameObject.Destroy(ball.gameObject);
            host.AdvanceFrames(1);
        }
    }

    [Theory]
    [InlineData(Kill.Disable)]
    [InlineData(Kill.Destroy)]
    [InlineData(Kill.Recycle)]
    public void KillingAnObjectInsideACallbackSkipsItsLaterContacts(Kill kill)
    {
        // The shot starts overlapping both cubes, so both contacts arrive in the same step.
        var first = Box("first", new Vector3(0, 0, 0), size: 0.1f).AddComponent<ContactLog>();
        var second = Box("second", new Vector3(0.1f, 0, 0), size: 0.1f).AddComponent<ContactLog>();
        var shot = Ball("shot", new Vector3(0.05f, 0, 0), radius: 0.06f, gravity: false, projectile: true);
        // Runs while the first cube's contact is being dispatched and the second cube's is still
        // waiting. After Recycle the shot is active again by then, so an active check alone would
        // not show that the waiting contact is out of date.
        first.OnFirstContact = other =>
        {
            kill.Apply(other.gameObject);
        };

        host.AdvanceFrames(20);

        Assert.Equal(["enter:shot"], first.Events);
        Assert.Empty(second.Events);
        if (kill == Kill.Recycle) Assert.Equal(20f, shot.transform.position.X, 3);
    }

    [Fact]
    public void ReEnabledPooledBodyStartsAtItsNewTransform()
    {
        var ball = Ball("ball", new Vector3(0, 5, 0));
        host.AdvanceFrames(30);
        int count = World.BodyCount;

        ball.gameObject.SetActive(false);
        host.AdvanceFrames(5);
        Assert.Equal(count, World.BodyCount);
        ball.transform.position = new Vector3(10, 10, 0);
        ball.velocity = Vector3.Zero;
        ball.gameObject.SetActive(true);
        host.AdvanceFrames(1);

        var p = ball.transform.position;
        Assert.Equal(10f, p.X, 4);
        // One step of gravity from rest drops it 9.81/3600 = 0.003. The old fall speed, about 4.9
        // u/s after 30 steps, would take it 0.08 down and out of the range.
        Assert.InRange(p.Y, 9.99f, 10f);
        Assert.Equal(count, World.BodyCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LayerMatrixDecidesWhetherAPairTouches(bool collide, bool expectResting)
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), size: 1f);
        ground.layer = 4;
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        ball.gameObject.layer = 3;
        World.SetLayerCollision(3, 4, collide);

        host.AdvanceFrames(60);

        // Set as (3, 4) and read as (4, 3), so the matrix has to be symmetric.
        Assert.Equal(collide, World.GetLayerCollision(4, 3));
        Assert.Equal(expectResting, ball.transform.position.Y > 0f);
    }

    [Fact]
    public void PhysicsSettingsAppliesIgnoredPairs()
    {
        // The object is active, so the component wakes inside AddComponent, before the assignment,
        // and the pair 1:2 is not applied.
        new GameObject("settings").AddComponent<PhysicsSettings>().ignoreLayerPairs = ["1:2"];
        var go = new GameObject("late settings");
        // Added while the object is inactive, the component wakes at SetActive(true) with its
        // pairs in place. The spaces in the entry must be accepted.
        go.SetActive(false);
        go.AddComponent<PhysicsSettings>().ignoreLayerPairs = ["5 : 31"];
        go.SetActive(true);

        Assert.True(World.GetLayerCollision(1, 2), "fields are read when the component wakes, after they are set");
        Assert.False(World.GetLayerCollision(31, 5));
    }

    /// <summary>
    /// A single number, a layer above the highest one of 31, text that is not a number, and three
    /// parts.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("3:32")]
    [InlineData("a:b")]
    [InlineData("1:2:3")]
    public void PhysicsSettingsRejectsMalformedPairs(string entry)
    {
        var go = new GameObject("settings");
        go.SetActive(false);
        go.AddComponent<PhysicsSettings>().ignoreLayerPairs = [entry];

        // The entries are parsed on waking, so the exception comes out of SetActive, and its
        // message has to contain both the object's name and the bad entry.
        var e = Assert.Throws<FormatException>(() => go.SetActive(true));
        Assert.Contains("settings", e.Message, StringComparison.Ordinal);
        Assert.Contains(entry, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ScaleChangeRebuildsTheFixture()
    {
        var ground = Box("ground", new Vector3(0, 0, 0), size: 1f);
        ground.transform.localScale = new Vector3(1, 0, 1);   // no area yet: nothing to land on
        var ball = Ball("ball", new Vector3(0, 2, 0));
        host.AdvanceFrames(10);
        // The ball has fallen only to about 1.85 by now, still clear of the ground's top at 0.5,
        // so the restored ground can catch it at 0.5 + 0.25 = 0.75.
        ground.transform.localScale = Vector3.One;
        host.AdvanceFrames(60);
        Assert.Equal(0.75f, ball.transform.position.Y, 1);

        // The top rises from 0.5 to 0.6 under a resting ball, which must be lifted to 0.85.
        ground.transform.localScale = new Vector3(1, 1.2f, 1);
        host.AdvanceFrames(60);
        Assert.Equal(0.85f, ball.transform.position.Y, 1);
    }
}
