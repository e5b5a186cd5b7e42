/*
 * Checks the ring of points a TrailRenderer keeps behind a moving object, and the width and colour
 * it gives each age. A helper behaviour moves the object one unit per frame, so the distance
 * between points also counts frames. Points leave when they are older than the trail's time or
 * when the ring is full.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// One unit along x in each frame, whatever its length, so neighbouring points lie exactly 1
    /// apart.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        protected internal override void Update() => transform.position += new Vector3(1, 0, 0);
    }

    private static (HeadlessHost host, TrailRenderer trail) MovingTrail(float time)
    {
        var host = new HeadlessHost();
        var go = new GameObject("shot");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        return (host, trail);
    }

    [Fact]
    public void Keeps_the_points_of_the_last_time_window_newest_first()
    {
        var (host, trail) = MovingTrail(0.1f);
        host.AdvanceFrames(30);
        // 0.1 s at 60 frames per second: this frame's point and the six before it.
        Assert.Equal(7, trail.positionCount);
        // Index 0 equals the position after this frame's move, so the trail records its point
        // after Update has run.
        Assert.Equal(trail.transform.position, trail.GetPosition(0));
        for (int i = 1; i < trail.positionCount; i++)
        {
            Assert.Equal(trail.GetPosition(i - 1).X - 1, trail.GetPosition(i).X, 0.001f);
            Assert.True(trail.GetAge(i) > trail.GetAge(i - 1));
        }
        // Valid indices end at positionCount - 1, here 6, even though the ring has room for more.
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(7));
    }

    [Fact]
    public void Ring_overwrites_the_oldest_point_when_full()
    {
        // With a window of 100 s no point ages out during the run, which leaves capacity as the
        // only limit.
        var (host, trail) = MovingTrail(100);
        host.AdvanceFrames(TrailRenderer.Capacity + 20);
        Assert.Equal(TrailRenderer.Capacity, trail.positionCount);
        Assert.Equal(trail.transform.position, trail.GetPosition(0));
        // The oldest kept point is Capacity - 1 moves behind the newest; the 20 before it were
        // overwritten.
        Assert.Equal(trail.transform.position.X - (TrailRenderer.Capacity - 1), trail.GetPosition(TrailRenderer.Capacity - 1).X, 0.001f);
    }

    [Fact]
    public void Stops_adding_when_not_emitting_fades_out_and_clears()
    {
        var (host, trail) = MovingTrail(0.1f);
        host.AdvanceFrames(10);
        trail.emitting = false;
        host.AdvanceFrames(3);
        // No point is added but old ones still expire, so fewer than the full 7 remain. The wide
        // range avoids depending on rounding at the edge of the window.
        Assert.InRange(trail.positionCount, 1, 6);
        host.AdvanceFrames(10);
        Assert.Equal(0, trail.positionCount);

        // Starting again brings back no old points: three frames give exactly three.
        trail.emitting = true;
        host.AdvanceFrames(3);
        Assert.Equal(3, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_over_the_time()
    {
        // Not registered, so no host is needed: width and colour depend only on the settings and
        // the age passed in.
        var trail = new GameObject("t", register: false).AddComponent<TrailRenderer>();
        trail.time = 2;
        trail.startWidth = 1;
        trail.endWidth = 0;
        trail.startColor = Color.white;
        trail.endColor = Color.clear;
        Assert.Equal(0.5f, trail.WidthAt(1), 0.0001f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), trail.ColorAt(1));
        // An age past the trail's time gives the end width instead of running on below zero.
        Assert.Equal(0, trail.WidthAt(5));
    }
}
