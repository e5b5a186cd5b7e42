/*
 * Puts projectile circles on and near static cubes and a peg and checks which contacts are
 * reported, at which point and with which normal. Cube and Shot build the scene, the host runs one
 * physics step of 1/60 s per frame, and ContactLog components record the events. A shot given no
 * velocity hangs still, so its contact shows as one enter and then a stay per step. The allocation
 * test uses a counter in place of the log.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>Projectile circles against static cubes, which the bridge tests itself instead of Aether.</summary>
public sealed class ProjectileGridTests
{
    private readonly HeadlessHost host = new();

    private PhysicsWorld World => host.Physics;

    private static GameObject Cube(string name, Vector3 at, float size = 0.1f, float angleZ = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localEulerAngles = new Vector3(0, 0, angleZ);
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        return go;
    }

    private static Rigidbody Shot(Vector3 at, float radius)
    {
        var go = new GameObject("shot");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.projectile = true;
        return rb;
    }

    /// <summary>
    /// The cube's half width is 0.05. From (0.06, 0.08) its corner is 0.01 across and 0.03 down, a
    /// distance of 0.032 and within the radius. For the centre at (0.01, 0.02) the top is 0.03 away
    /// and the side 0.04, so the normal leaves through the top. Turned 45 degrees, the corner
    /// stands at 0.05 * sqrt(2) = 0.0707.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 0.08f, 0f, 0.05f, 0.05f)]        // nearest the corner
    [InlineData(0.00f, 0.09f, 0f, 0.00f, 0.05f)]        // above the top face
    [InlineData(0.01f, 0.02f, 0f, 0.01f, 0.02f)]        // centre inside: the centre itself, out through the nearer top
    [InlineData(0.00f, 0.11f, 45f, 0.00f, 0.0707f)]     // turned box: its top corner
    public void ProjectileOnACubeEntersThenStaysEachStepAtTheNearestPointOfTheCube(float x, float y, float angle, float px, float py)
    {
        var cube = Cube("cube", new Vector3(0, 0, 2f), angleZ: angle).AddComponent<ContactLog>();
        var shot = Shot(new Vector3(x, y, 0), radius: 0.05f).gameObject.AddComponent<ContactLog>();

        host.AdvanceFrames(5);

        Assert.Equal(["enter:shot", "stay:shot", "stay:shot", "stay:shot", "stay:shot"], cube.Events);
        Assert.Equal(["enter:cube", "stay:cube", "stay:cube", "stay:cube", "stay:cube"], shot.Events);
        Assert.Equal(5, cube.Points.Count);
        Assert.Equal(px, cube.Points[^1].X, 3);
        Assert.Equal(py, cube.Points[^1].Y, 3);
        Assert.Equal(2f, cube.Points[^1].Z);   // the receiving collider's z
        Assert.Equal(0f, shot.Points[^1].Z);
        // Normals point from the other collider towards the receiver.
        var n = shot.Normals[^1];
        Assert.Equal(1f, n.Length(), 3);
        Assert.True(n.Y > 0f, $"from the cube up to the shot: {n}");
        Assert.Equal(-n, cube.Normals[^1]);
    }

    [Fact]
    public void ProjectileOnAStaticCircleGetsItsNearestPoint()
    {
        var peg = new GameObject("peg");
        peg.transform.position = new Vector3(1, 1, 0);
        peg.AddComponent<SphereCollider>().radius = 0.2f;
        var log = peg.AddComponent<ContactLog>();
        // The centres are 0.25 apart and the radii add up to 0.3, so they touch. The peg's nearest
        // point lies 0.2 towards the shot, at x = 1.2, and the normal points back to the peg as
        // the receiver.
        Shot(new Vector3(1.25f, 1, 0), radius: 0.1f);

        host.AdvanceFrames(2);

        Assert.Equal(["enter:shot", "stay:shot"], log.Events);
        Assert.Equal(new Vector3(1.2f, 1, 0), log.Points[^1]);
        Assert.Equal(new Vector3(-1, 0, 0), log.Normals[^1]);
    }

    [Fact]
    public void ProjectileJustOutOfReachIsNotReported()
    {
        var cube = Cube("cube", Vector3.Zero).AddComponent<ContactLog>();
        Shot(new Vector3(0.06f, 0.08f, 0), radius: 0.04f);   // 0.0316 from the corner is touching, 0.05 is not
        // The corner is (0.04, 0.04) away, a distance of 0.057, although the shot's bounding box
        // does overlap the cube. A hit here would add a second enter:shot to the log.
        Shot(new Vector3(0.09f, 0.09f, 0), radius: 0.05f);

        host.AdvanceFrames(3);

        Assert.Equal(["enter:shot", "stay:shot", "stay:shot"], cube.Events);
    }

    [Theory]
    [InlineData(Kill.Disable)]
    [InlineData(Kill.Destroy)]
    [InlineData(Kill.Recycle)]
    public void CubeKilledDuringDispatchIsNotReportedAgain(Kill kill)
    {
        // The shot overlaps both cubes, so both contacts are in the same dispatch; the first kills the second.
        var first = Cube("first", Vector3.Zero).AddComponent<ContactLog>();
        var second = Cube("second", new Vector3(0.1f, 0, 0)).AddComponent<ContactLog>();
        var shot = Shot(new Vector3(0.05f, 0, 0), radius: 0.03f).gameObject.AddComponent<ContactLog>();
        first.OnFirstContact = _ =>
        {
            // Recycle leaves the second cube active but at (20, 20), so being active is not enough
            // for its waiting contact to be delivered.
            kill.Apply(second.gameObject);
        };

        host.AdvanceFrames(4);

        Assert.Empty(second.Events);
        Assert.Equal(["enter:first", "stay:first", "stay:first", "stay:first"], shot.Events);
    }

    [Fact]
    public void CubeScalingInFromNothingIsFoundOnceItReachesTheShot()
    {
        var figure = new GameObject("figure");
        figure.transform.localScale = Vector3.Zero;
        var cube = Cube("cube", Vector3.Zero);
        cube.transform.SetParent(figure.transform, false);
        var log = cube.AddComponent<ContactLog>();
        Shot(new Vector3(0.07f, 0, 0), radius: 0.04f);   // touches once the cube's half width reaches 0.03

        var firstHitAt = new List<float>();
        foreach (float scale in (float[])[0f, 0.2f, 0.4f, 0.5f, 0.7f, 1f])
        {
            // Only the parent's scale is written, so the world has to notice that the cube grew
            // though its own transform was left alone. The half widths run 0, 0.01, 0.02, 0.025,
            // 0.035, 0.05: the 0.03 needed is first passed at 0.7, and scale 1 gives the stay.
            figure.transform.localScale = new Vector3(scale, scale, scale);
            host.AdvanceFrames(1);
            if (log.Events.Count > 0 && firstHitAt.Count == 0) firstHitAt.Add(scale);
        }

        Assert.Equal([0.7f], firstHitAt);
        Assert.Equal(["enter:shot", "stay:shot"], log.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerMatrixDecidesWhetherAProjectileAndACubeTouch(bool collide)
    {
        var cube = Cube("cube", Vector3.Zero);
        cube.layer = 11;
        var log = cube.AddComponent<ContactLog>();
        // The centres coincide, so distance cannot be what keeps the pair apart when the matrix
        // does.
        var shot = Shot(Vector3.Zero, radius: 0.05f);
        shot.gameObject.layer = 10;
        World.SetLayerCollision(10, 11, collide);

        host.AdvanceFrames(3);

        Assert.Equal(collide ? 3 : 0, log.Events.Count);
    }

    /// <summary>
    /// A step is 10/60 = 0.167, and the shot touches while within 0.05 + 0.04 = 0.09 of the cube's
    /// centre, a span of 0.18. Some step therefore lands in the span wherever the flight starts;
    /// the phases cover one step length in parts of 0.04.
    /// </summary>
    [Theory]
    [InlineData(0.00f)]
    [InlineData(0.04f)]
    [InlineData(0.08f)]
    [InlineData(0.12f)]
    [InlineData(0.16f)]
    public void SmallestProjectileAtTenUnitsPerSecondDoesNotTunnelThroughATenthCube(float phase)
    {
        var cube = Cube("cube", new Vector3(1, 0, 0)).AddComponent<ContactLog>();
        var shot = Shot(new Vector3(phase, 0, 0), radius: 0.04f);

        for (int i = 0; i < 15; i++)
        {
            shot.velocity = new Vector3(10, 0, 0);
            host.AdvanceFrames(1);
        }

        Assert.Contains("enter:shot", cube.Events);
    }

    /// <summary>
    /// Counts contacts without storing them, since a log that grows would itself allocate in the
    /// measured frames.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Contacts;

        protected internal override void FixedUpdate()
        {
            // Sends the shot back once it is past x = 3, and the next line renews its speed, so
            // the load lasts as long as the host runs.
            if (transform.position.X > 3f) transform.position = new Vector3(-1f, transform.position.Y, 0f);
            GetComponent<Rigidbody>()!.velocity = new Vector3(5f, 0f, 0f);
        }

        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;

        protected internal override void OnCollisionStay(Collision collision) => Contacts++;
    }

    [Fact]
    public void SteadyProjectilesThroughAFigureAllocateNothing()
    {
        for (int i = 0; i < 400; i++) Cube("cube", new Vector3(i % 20 * 0.1f, i / 20 * 0.1f, 0));
        var counters = new List<Counter>();
        for (int i = 0; i < 40; i++) counters.Add(Shot(new Vector3(-1f - i % 10 * 0.3f, i / 10 * 0.5f, 0), radius: 0.04f).gameObject.AddComponent<Counter>());
        // In 240 steps a shot covers 20 units, and the farthest, starting at -3.7, needs 6.7 to
        // pass x = 3. Whatever grows on first use should have grown before the measured frames.
        host.AdvanceFrames(240);   // every shot has crossed the figure and been sent back at least once

        long allocated = SteadyAllocation.Bytes(() => host.AdvanceFrames(120));

        Assert.True(counters.Sum(c => c.Contacts) > 1000, "the shots are hitting cubes");
        Assert.Equal(0, allocated);
    }
}
