/*
 * Builds a synthetic scene straight from engine objects, without the game's own scene, and steps
 * it on a headless host. The cubes hang under one parent that starts at scale zero and grows to
 * full size over 30 timed frames; after an untimed stretch the requested frames are timed and
 * their bytes counted. Two small behaviours recycle shots and balls so the load does not run out.
 */
using System.Diagnostics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using NVec2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Bench;

/// <summary>
/// Peak physics load, headless: 1,600 static 0.1 cubes, 50 balls on an edge track, 300 projectile shots
/// with velocity set every step. Times whole frames (game logic + physics) and counts bytes allocated.
/// </summary>
internal static class PhysicsPeak
{
    /// <summary>
    /// Flies right at a fixed speed and jumps back to x = -2 once past x = 7, keeping its height.
    /// Body must be assigned right after the component is added, since FixedUpdate uses it without
    /// a null check.
    /// </summary>
    private sealed class Shot : Behaviour
    {
        public Rigidbody Body = null!;
        public int Hits;

        protected override void FixedUpdate()
        {
            if (transform.position.X > 7f) transform.position = new Vector3(-2f, transform.position.Y, 0f);
            // Set again every step so that collisions cannot slow or deflect a shot for good.
            Body.velocity = new Vector3(5f, 0f, 0f);
        }

        protected override void OnCollisionEnter(Collision collision) => Hits++;

        /// <summary>
        /// Stays count as well as enters, so Hits is a number of contact callbacks, not of distinct
        /// cubes hit.
        /// </summary>
        protected override void OnCollisionStay(Collision collision) => Hits++;
    }

    /// <summary>
    /// Puts a ball that has dropped below y = -8 back above the start of the track.
    /// </summary>
    private sealed class Roller : Behaviour
    {
        protected override void FixedUpdate()
        {
            if (transform.position.Y < -8f) transform.position = new Vector3(-9f, 2f, 0f);
        }
    }

    public static void Run(int frames)
    {
        var host = new HeadlessHost();
        var enemy = new GameObject("enemy");
        enemy.transform.position = new Vector3(1f, 1f, 0f);
        enemy.transform.localScale = Vector3.Zero;
        for (int i = 0; i < 1600; i++)
        {
            var cube = new GameObject("cube");
            cube.transform.SetParent(enemy.transform, false);
            // Remainder gives the column and integer division the row, 40 by 40: cube 85 sits in
            // column 5, row 2, at local (0.5, 0.2).
            cube.transform.localPosition = new Vector3(i % 40 * 0.1f, i / 40 * 0.1f, 0f);
            cube.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.1f);
        }
        var track = new GameObject("track").AddComponent<EdgeCollider>();
        track.points = [new NVec2(-10, 1), new NVec2(-4, -1), new NVec2(-6, -3), new NVec2(0, -5)];
        for (int i = 0; i < 50; i++)
        {
            var ball = new GameObject("ball");
            ball.transform.position = new Vector3(-9.5f + i % 10 * 0.3f, 2f + i / 10 * 0.6f, 0f);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>().radius = 0.12f;
            ball.AddComponent<Roller>();
        }
        var shots = new List<Shot>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("shot");
            // Ten rows of 30 shots: shot 65 is column 5, row 2, and starts at (-3.5, 1.8).
            go.transform.position = new Vector3(-2f - i % 30 * 0.3f, 1f + i / 30 * 0.4f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.04f;
            c.projectile = true;
            var shot = go.AddComponent<Shot>();
            shot.Body = rb;
            shots.Add(shot);
        }

        var grow = new long[30];
        host.AdvanceFrames(2);
        for (int i = 0; i < grow.Length; i++)
        {
            // Using i + 1 makes the first step 1/30 and the last exactly 1, so the cubes end at
            // full size.
            enemy.transform.localScale = Vector3.One * ((i + 1f) / grow.Length);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(HeadlessHost.DefaultStep);
            grow[i] = Stopwatch.GetTimestamp() - t0;
        }
        host.AdvanceFrames(120);
        GC.Collect();

        var ticks = new long[frames];
        // Read after the ticks array exists, so the array is not counted as frame garbage.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame(HeadlessHost.DefaultStep);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        int hits = 0;
        foreach (var s in shots) hits += s.Hits;
        var physics = host.Physics;
        Console.WriteLine($"bodies {physics.BodyCount}, shot contacts {hits} over {frames} frames");
        Report("scale-in frames", grow);
        Report("peak frames", ticks);
        Console.WriteLine($"allocated {bytes / (double)frames:F0} B per frame");
    }

    /// <summary>
    /// Sorts a converted copy and needs at least one sample. For the 30 scale-in frames the median
    /// is index 15 and p99 is index 29, which is also the maximum.
    /// </summary>
    private static void Report(string label, long[] ticks)
    {
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        Console.WriteLine($"{label}: median {ms[ms.Length / 2]:F3} ms, p99 {ms[(int)(ms.Length * 0.99)]:F3} ms, max {ms[^1]:F3} ms");
    }
}
