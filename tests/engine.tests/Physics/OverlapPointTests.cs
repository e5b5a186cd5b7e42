using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>A point query sees statics held in the grid only as well as shapes with Aether fixtures.</summary>
public sealed class OverlapPointTests
{
    private readonly HeadlessHost host = new();

    private PhysicsWorld World => host.Physics;

    [Fact]
    public void FindsGridStaticsAndFixturesAndTheEarlierOfTwo()
    {
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 0, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        var wedge = new GameObject("wedge");
        wedge.transform.position = new Vector3(5, 0, 0);
        wedge.AddComponent<PolygonCollider>().points = [new(0, 0), new(2, 0), new(0, 2)];
        var overlap = new GameObject("overlap");
        overlap.transform.position = new Vector3(0.9f, 0, 0);
        overlap.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        // A dynamic body brings the wedge into Aether; a polygon no body can reach has no fixtures to test.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(20, 0, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        host.AdvanceFrames(1);

        Assert.Equal("box", World.OverlapPoint(new Vector2(-0.5f, 0.5f))?.name);
        Assert.Equal("box", World.OverlapPoint(new Vector2(0.95f, 0))?.name);   // in both: the box joined first
        Assert.Equal("overlap", World.OverlapPoint(new Vector2(1.2f, 0))?.name);
        Assert.Equal("wedge", World.OverlapPoint(new Vector2(5.5f, 0.5f))?.name);
        Assert.Null(World.OverlapPoint(new Vector2(6.5f, 1.5f)));   // inside the wedge's box, outside its slope
        Assert.Null(World.OverlapPoint(new Vector2(3, 3)));
    }
}
