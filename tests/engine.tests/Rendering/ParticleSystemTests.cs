/*
 * Drives particle systems through a headless host and compares counts, motion and looks with
 * values worked out by hand. The System helper configures a system while its object is inactive
 * and then switches it on, after which the test advances the host frame by frame and reads the
 * particles. Frames last 1/60 s, and a particle is emitted during a frame but moves and ages only
 * from the next one on. Random numbers come from the shared GameRandom, whose sequence a new host
 * restarts.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while setup runs, so the system first wakes with its settings in
    /// place. Adding it to an active object would let it start with the defaults. Each call also
    /// creates a new host, so two systems from it do not live in one scene.
    /// </summary>
    private static (HeadlessHost host, ParticleSystem ps) System(Action<ParticleSystem> setup)
    {
        var host = new HeadlessHost();
        var go = new GameObject("fx") { };
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return (host, ps);
    }

    [Fact]
    public void Burst_emits_its_count_on_the_first_tick_and_particles_expire_after_their_lifetime()
    {
        var (host, ps) = System(p =>
        {
            p.duration = 0.2f;
            p.startLifetime = 0.5f;
            p.bursts = [new Burst(0, 30), new Burst(0.1f, 5)];
        });
        // Switching the object on starts playback at once, but nothing is emitted until a frame
        // runs.
        Assert.True(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        host.AdvanceFrames(1);
        Assert.Equal(30, ps.particleCount);
        // About 0.22 s have now passed: the burst at 0.1 s has added its 5, and the duration of
        // 0.2 s is over. The first 30 live for 0.5 s and are still there.
        host.Advance(0.2f);
        Assert.Equal(35, ps.particleCount);
        Assert.False(ps.isEmitting);
        // The second burst dies at about 0.6 s, before this point at about 0.72 s. Playback ends
        // only when no particle is left.
        host.Advance(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Looping_system_repeats_its_bursts_and_emits_at_its_rate()
    {
        var (host, ps) = System(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.startLifetime = 10;
            p.bursts = [new Burst(0, 5)];
        });
        // Cycles of 0.5 s begin at 0, 0.5 and 1.0 s, so three bursts of 5 make 15. The lifetime of
        // 10 s keeps them all alive to be counted.
        host.Advance(1.2f);
        Assert.Equal(15, ps.particleCount);

        var (host2, rated) = System(p =>
        {
            p.loop = true;
            p.startLifetime = 10;
            p.emissionRate = 30;
        });
        host2.Advance(2);
        // 30 per second over 2 s is 60; rounding in the summed frame times may leave the last one
        // just short.
        Assert.InRange(rated.particleCount, 59, 60);
    }

    [Fact]
    public void Gravity_accelerates_particles_and_size_and_colour_follow_their_life()
    {
        var (host, ps) = System(p =>
        {
            p.startSpeed = 0;
            p.gravityModifier = 1;
            p.startLifetime = 1;
            p.startSize = 1;
            p.endSize = 0;
            p.startColor = Color.white;
            p.endColor = Color.black;
            p.bursts = [new Burst(0, 1)];
        });
        // One frame to emit and 30 to age, which is 0.5 s or half the lifetime.
        host.AdvanceFrames(31);
        Span<Particle> one = stackalloc Particle[1];
        Assert.Equal(1, ps.GetParticles(one));
        Assert.Equal(-9.81f * 0.5f, one[0].velocity.Y, 0.01f);
        // The fall is about 9.81 * 0.5² / 2 ≈ 1.23.
        Assert.True(one[0].position.Y < -1);
        Assert.Equal(0.5f, one[0].size, 0.01f);
        Assert.Equal(0.5f, one[0].color.r, 0.01f);
    }

    [Fact]
    public void Particles_leave_within_the_cone_and_can_be_replaced()
    {
        var (host, ps) = System(p =>
        {
            p.spreadAngle = 20;
            p.startSpeed = 1;
            p.bursts = [new Burst(0, 200)];
        });
        // Turned after the system is switched on but before the first frame, so emission must read
        // the rotation at that moment. A quarter turn about y points forward along +x.
        ps.transform.eulerAngles = new Vector3(0, 90, 0);
        host.AdvanceFrames(1);
        var all = new Particle[ps.particleCount];
        ps.GetParticles(all);
        float cos20 = MathF.Cos(20 * Mathf.Deg2Rad);
        // A direction within 20 degrees of +x has a dot product of at least cos 20° ≈ 0.94; the
        // small margin absorbs rounding.
        Assert.All(all, p => Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitX) >= cos20 - 1e-4f));

        // Only the first 3 entries are taken, and they replace the 200 live ones.
        ps.SetParticles(all, 3);
        Assert.Equal(3, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Spinning_particles_start_at_random_turns_and_turn_at_their_own_rate_and_still_ones_draw_no_random_numbers()
    {
        var (host, ps) = System(p =>
        {
            p.rotationSpeed = 90;
            p.startLifetime = 5;
            p.bursts = [new Burst(0, 100)];
        });
        host.AdvanceFrames(1);
        var before = ps.Particles.ToArray();
        Assert.All(before, p => Assert.InRange(p.angularVelocity, -90, 90));
        // Random floats may coincide now and then, so the check asks for more than 90 different
        // values out of 100.
        Assert.True(before.Select(p => p.rotation).Distinct().Count() > 90, "every particle starts at the same turn");
        // With this and the next check both directions of spin must occur, well away from zero.
        Assert.Contains(before, p => p.angularVelocity < -45);
        Assert.Contains(before, p => p.angularVelocity > 45);
        host.Advance(0.5f);
        // Particles keep their slots while none dies.
        var after = ps.Particles.ToArray();
        // The angle keeps growing without being wrapped at a full turn: 80 degrees per second adds
        // 40 in half a second. Comparing by index works because no particle dies within its 5 s.
        for (int i = 0; i < after.Length; i++) Assert.Equal(before[i].rotation + before[i].angularVelocity * 0.5f, after[i].rotation, 0.01f);

        // Still particles take two random numbers each (a direction in the cone), as before spin existed, so a
        // replay's other draws stay where they were.
        var (h, still) = System(p => p.bursts = [new Burst(0, 3)]);
        h.AdvanceFrames(1);
        Assert.All(still.Particles.ToArray(), p => Assert.Equal((0f, 0f), (p.rotation, p.angularVelocity)));
        // The seventh number of the sequence, if three particles took two each.
        float next = GameRandom.value;
        // Restarts the random sequence. Six numbers are then skipped, so the next draw must equal
        // the one kept above.
        _ = new HeadlessHost();
        for (int i = 0; i < 3 * 2; i++) _ = GameRandom.value;
        Assert.Equal(GameRandom.value, next);
    }

    [Fact]
    public void Buffer_caps_the_live_particles()
    {
        var (host, ps) = System(p =>
        {
            p.maxParticles = 10;
            p.bursts = [new Burst(0, 50)];
        });
        host.AdvanceFrames(1);
        // The burst asks for 50, and whatever exceeds the buffer is dropped.
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_fall_along_world_down_world_ones_stay_behind()
    {
        var host = new HeadlessHost();
        // Builds both systems in the one host above, which the System helper could not do. Speed 0
        // leaves the owner's movement as the only thing that can shift a particle before gravity
        // is switched on.
        ParticleSystem Make(ParticleSystemSimulationSpace space)
        {
            var go = new GameObject(space.ToString());
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            (ps.simulationSpace, ps.startSpeed, ps.startLifetime, ps.bursts) = (space, 0, 10, [new Burst(0, 1)]);
            go.SetActive(true);
            return ps;
        }
        var (local, world) = (Make(ParticleSystemSimulationSpace.Local), Make(ParticleSystemSimulationSpace.World));
        // Both particles are emitted at the origin here, before the objects move.
        host.Frame(1f / 60f);
        foreach (var ps in (ParticleSystem[])[local, world]) ps.transform.position = new Vector3(5, 0, 0);
        host.Frame(1f / 60f);
        // A local particle is stored relative to its object, so WorldPosition adds the move; a
        // world particle is stored in world space and stays at zero.
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0].position));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0].position));

        // Turned upside down, a local system's gravity still pulls towards world down.
        local.gravityModifier = 1;
        // After half a turn about z the object's own down points up in the world, so gravity
        // applied in local axes would lift the particle. Half a second of fall is about 1.23
        // units.
        local.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        host.Advance(0.5f);
        Assert.True(local.WorldPosition(local.Particles[0].position).Y < -0.5f);
    }

    [Fact]
    public void A_prewarmed_looping_system_starts_full_and_a_stopped_one_is_alive_while_its_particles_live()
    {
        var (host, ps) = System(p =>
        {
            p.loop = true;
            p.prewarm = true;
            p.duration = 1;
            p.startLifetime = 2;
            p.emissionRate = 30;
        });
        // No frame has run yet. One cycle of 1 s at 30 per second is played ahead, and with a
        // lifetime of 2 s none of those particles has expired.
        Assert.InRange(ps.particleCount, 29, 30);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
        // Slightly longer than the lifetime, so even the youngest particle is gone.
        host.Advance(2.1f);
        Assert.False(ps.isAlive);

        // Without a loop there is no cycle before the first to play ahead.
        var (_, once) = System(p =>
        {
            p.prewarm = true;
            p.emissionRate = 30;
        });
        Assert.Equal(0, once.particleCount);
    }
}
