/*
 * Checks how bodies whose colliders are projectile circles fly, and when they pass into or out of
 * the Aether simulation. Shot builds such a body, the host runs steps of Dt, and the tests compare
 * position, velocity and rotation with values worked out by hand. World.BodyCount tells who moves
 * a body: it stays level for one the bridge flies and rises by one when a solid collider brings it
 * into Aether.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>Bodies made only of projectile circles, which the bridge moves itself instead of Aether.</summary>
public sealed class ProjectileMotionTests
{
    private const float Dt = HeadlessHost.DefaultStep;

    private readonly HeadlessHost host = new();

    private PhysicsWorld World => host.Physics;

    /// <summary>
    /// The radius is left at its default of 0.5, and gravity is off unless asked for, so a plain
    /// shot flies in a straight line.
    /// </summary>
    private static Rigidbody Shot(Vector3 at, Vector3 velocity, bool gravity = false)
    {
        var go = new GameObject("shot");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().projectile = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.velocity = velocity;
        return rb;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 0f)]
    public void EachStepTheVelocityTakesGravityThenThePositionTakesTheVelocity(bool gravity, float gravityScale)
    {
        var v0 = new Vector3(3f, 2f, 0f);
        var shot = Shot(new Vector3(1f, 1f, 0.5f), v0, gravity);
        shot.gravityScale = gravityScale;

        const int steps = 20;
        host.AdvanceFrames(steps);

        // For 20 steps the sum is 210, a drop of 9.81 * 210 / 3600 = 0.572 at full scale. Moving
        // before adding gravity would sum to 190 and drop 0.518, far outside the four decimals
        // compared.
        float g = gravity ? -9.81f * gravityScale : 0f;
        // Semi-implicit: step k moves by (v0 + k g dt) dt, so the sum of k from 1 to n is n(n + 1)/2.
        float expectY = 1f + v0.Y * steps * Dt + g * Dt * Dt * steps * (steps + 1) / 2f;
        var p = shot.transform.position;
        Assert.Equal(1f + v0.X * steps * Dt, p.X, 4);
        Assert.Equal(expectY, p.Y, 4);
        Assert.Equal(0.5f, p.Z);
        Assert.Equal(v0.Y + g * steps * Dt, shot.velocity.Y, 4);
        Assert.Equal(v0.X, shot.velocity.X, 5);
    }

    [Fact]
    public void MovedByGameCodeItFliesOnFromItsNewPlace()
    {
        var shot = Shot(Vector3.Zero, new Vector3(6f, 0f, 0f));
        host.AdvanceFrames(10);

        // The next step must start from this written position and not from one kept since the last
        // flight: x becomes -5 + 6/60 = -4.9, with the velocity unchanged.
        shot.transform.position = new Vector3(-5f, 2f, 0f);
        host.AdvanceFrames(1);

        Assert.Equal(new Vector3(-5f + 6f * Dt, 2f, 0f), shot.transform.position);
        Assert.Equal(6f, shot.velocity.X);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void SpinsByItsAngularVelocityUnlessRotationIsFrozen(bool freeze, float expectDegrees)
    {
        var shot = Shot(Vector3.Zero, Vector3.Zero);
        shot.freezeRotation = freeze;
        shot.angularVelocity = 180f;

        host.Advance(0.5f);

        var r = shot.transform.rotation;
        var expect = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, expectDegrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(r, expect)) > 0.9999f, $"rotation {r}, expected {expectDegrees} degrees");
    }

    [Fact]
    public void ProjectilesAddNoAetherBodiesButASolidColliderGivesOne()
    {
        int empty = World.BodyCount;
        var shots = new List<Rigidbody>();
        for (int i = 0; i < 50; i++) shots.Add(Shot(new Vector3(i, 0, 0), new Vector3(1, 0, 0)));
        host.AdvanceFrames(2);
        Assert.Equal(empty, World.BodyCount);

        // Pooling one switches nothing in Aether either.
        shots[0].gameObject.SetActive(false);
        host.AdvanceFrames(1);
        shots[0].gameObject.SetActive(true);
        host.AdvanceFrames(1);
        Assert.Equal(empty, World.BodyCount);

        // A collider that pushes needs the simulation; taking it off again leaves the body to the bridge.
        var box = shots[1].gameObject.AddComponent<BoxCollider>();
        host.AdvanceFrames(1);
        Assert.Equal(empty + 1, World.BodyCount);
        GameObject.Destroy(box);
        host.AdvanceFrames(2);
        Assert.Equal(empty, World.BodyCount);
    }

    [Fact]
    public void TurnedSolidInFlightItIsSimulatedFromWhereItWasAndLandsOnTheFloor()
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(2f, -1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 1f);
        var shot = Shot(new Vector3(0f, 3f, 0f), new Vector3(1f, 0f, 0f), gravity: true);
        var log = floor.AddComponent<ContactLog>();
        host.AdvanceFrames(10);
        var before = shot.transform.position;

        shot.GetComponent<SphereCollider>()!.projectile = false;
        host.AdvanceFrames(1);
        // At 1 u/s one step adds Dt to x, so the change to a simulated body has to carry over both
        // place and velocity.
        Assert.Equal(before.X + Dt, shot.transform.position.X, 3);

        host.Advance(2f);
        Assert.Equal(0f, shot.transform.position.Y, 1);   // radius 0.5 on the floor's top at -0.5
        Assert.Contains("enter:shot", log.Events);
    }

    // A projectile body is flown in the pass that writes the bodies in, unless the step could move it through a body
    // above it or it carries colliders of its own: those keep the order of a flight after the step.
    [Fact]
    public void UnderAFallingBodyItKeepsItsOwnFlight()
    {
        var carrier = new GameObject("carrier");
        carrier.AddComponent<SphereCollider>();
        carrier.AddComponent<Rigidbody>();
        var shot = Shot(new Vector3(0f, 5f, 0f), new Vector3(1f, 0f, 0f));
        shot.transform.SetParent(carrier.transform);
        host.AdvanceFrames(30);

        Assert.True(carrier.transform.position.Y < -1f);
        var p = shot.transform.position;
        Assert.Equal(30 * Dt, p.X, 4);
        // The carrier has fallen about 1.27 by now, so a shot that was dragged along by its parent
        // would be near 3.73.
        Assert.Equal(5f, p.Y, 4);
    }

    [Fact]
    public void AColliderItCarriesIsWhereTheFlightLeftItAStepBefore()
    {
        var shot = Shot(Vector3.Zero, new Vector3(6f, 0f, 0f));
        var carried = new GameObject("carried");
        carried.transform.SetParent(shot.transform, false);
        var box = carried.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A step moves the shot by 0.1 and the box reaches 0.025 to either side, so a query hits
        // it at one step's position and misses it at the neighbouring ones.
        box.size = new Vector3(0.05f, 0.05f, 1f);
        host.AdvanceFrames(2);
        for (int frame = 2; frame < 12; frame++)
        {
            // After two steps the shot itself is at 0.2, but the box is found at 0.1, where the
            // step before left it. Each pass queries first and advances after, so this lag of one
            // step is checked ten times.
            Assert.Same(box, World.OverlapPoint(new System.Numerics.Vector2((frame - 1) * 6f * Dt, 0f)));
            host.AdvanceFrames(1);
        }
    }
}
