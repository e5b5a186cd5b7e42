/*
 * Checks when a static collider gets an Aether body. With the Figure and Balls layers set to
 * ignore each other, the ground is out of a simulated ball's reach and is missing from
 * World.BodyCount, yet a projectile still reports contacts with it. The second test then makes
 * ground and ball meet in one of four ways and expects the ground to hold the ball.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>Static colliders only projectiles can touch stay out of Aether, in the grid only, until a simulated body can.</summary>
public sealed class ProjectileOnlyStaticTests
{
    public enum Reach { NewBody, MatrixChange, StaticLayer, BodyLayer }

    /// <summary>
    /// The tests leave Other's pairs at the matrix defaults, under which it collides with both
    /// Figure and Balls.
    /// </summary>
    private const int Figure = 11, Balls = 8, Other = 3;

    private readonly HeadlessHost host = new();

    private PhysicsWorld World => host.Physics;

    private static GameObject Ground(int layer)
    {
        var go = new GameObject("ground") { layer = layer };
        go.transform.position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(4, 1, 1);
        return go;
    }

    private static Rigidbody Ball(int layer, Vector3 at, bool projectile = false)
    {
        var go = new GameObject("ball") { layer = layer };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        sphere.projectile = projectile;
        return rb;
    }

    [Fact]
    public void StaticOutOfReachHasNoAetherBodyButProjectilesStillHitIt()
    {
        World.SetLayerCollision(Figure, Balls, false);
        var ground = Ground(Figure).AddComponent<ContactLog>();
        var ball = Ball(Balls, new Vector3(0, 0.5f, 0));
        // Its lower edge is at -0.15, inside the ground whose top is at 0, and without gravity it
        // stays there.
        Ball(Other, new Vector3(1, 0.1f, 0), projectile: true).useGravity = false;
        host.AdvanceFrames(1);
        int withGround = World.BodyCount;

        host.AdvanceFrames(60);

        Assert.Equal(1, withGround);   // the ball only: the projectile is moved by the bridge, the ground is grid only
        Assert.True(ball.transform.position.Y < -1f, "the ball's layer ignores the ground's");
        Assert.Equal("enter:ball", ground.Events[0]);
    }

    [Theory]
    [InlineData(Reach.NewBody)]
    [InlineData(Reach.MatrixChange)]
    [InlineData(Reach.StaticLayer)]
    [InlineData(Reach.BodyLayer)]
    public void StaticGetsItsBodyInTheStepItBecomesReachable(Reach how)
    {
        World.SetLayerCollision(Figure, Balls, false);
        var ground = Ground(Figure);
        // Starts only 0.05 above its resting height of 0.25, so a ground that became solid late
        // would let it through.
        var ball = Ball(Balls, new Vector3(0, 0.3f, 0));
        host.AdvanceFrames(1);
        Assert.Equal(1, World.BodyCount);

        var lander = ball;
        switch (how)
        {
            // The first ball still ignores the ground and falls through it, so the new one is
            // checked instead.
            case Reach.NewBody: lander = Ball(Other, new Vector3(1, 0.3f, 0)); break;
            case Reach.MatrixChange: World.SetLayerCollision(Figure, Balls, true); break;
            case Reach.StaticLayer: ground.layer = Other; break;
            case Reach.BodyLayer: ball.gameObject.layer = Other; break;
        }
        host.AdvanceFrames(60);

        // One body for each ball and one for the ground.
        Assert.Equal(how == Reach.NewBody ? 3 : 2, World.BodyCount);
        Assert.True(lander.transform.position.Y > 0.2f, $"the ball rests on the ground: y = {lander.transform.position.Y}");
    }
}
