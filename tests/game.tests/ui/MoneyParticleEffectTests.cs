/*
 * Checks the effect that draws coin particles towards a target as their life runs out. Effect
 * builds a particle system that does not move by itself, so any change of position comes from the
 * pull. Some tests place one particle by hand and run a single frame; another goes through Play to
 * its end callback.
 */
using System.Numerics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class MoneyParticleEffectTests
{
    private const float Step = 1f / 60f;

    // A still particle system (no emission, no speed, no gravity) with the effect on it, and a target 10 to the right.
    private static (MoneyParticleEffect effect, ParticleSystem ps, Transform target) Effect()
    {
        var go = new GameObject("coins");
        // Kept inactive until the system is configured, so that nothing wakes up with the default
        // settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        (ps.playOnAwake, ps.startSpeed, ps.startLifetime, ps.duration) = (false, 0, 0.5f, 0.2f);
        var effect = go.AddComponent<MoneyParticleEffect>();
        go.SetActive(true);
        var target = new GameObject("target").transform;
        target.position = new Vector3(10, 0, 0);
        return (effect, ps, target);
    }

    [Theory]
    // Seconds left when the effect pulls (after the frame's own simulation), and the part of the way moved.
    [InlineData(2f, 0f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.05f, 0.75f)]
    public void A_particle_is_pulled_the_larger_part_of_the_way_the_less_life_it_has_left(float left, float part)
    {
        using var t = new GameTestHost();
        var (effect, ps, target) = Effect();
        effect.Target = target;
        // The frame takes one step off the life before the effect pulls, so that step is added
        // here. With the target at x = 10, 0.3 seconds left puts the particle at 5 and 0.05 at
        // 7.5.
        ps.SetParticles([new Particle { remainingLifetime = left + Step, startLifetime = 3, position = Vector3.Zero }], 1);
        t.Host.Frame(Step);
        Assert.Equal(10 * part, ps.Particles[0].position.X, 4);
    }

    [Fact]
    public void Play_starts_from_the_start_point_and_the_end_callback_runs_once_when_it_has_played_out()
    {
        using var t = new GameTestHost();
        var (effect, ps, target) = Effect();
        int ended = 0;
        effect.ED_OnPlayEnd = () => ended++;
        effect.Play(new Vector3(0, 3, 0), target, 40);
        Assert.Equal((new Vector3(0, 3, 0), 40, 40f, true), (effect.transform.position, ps.maxParticles, ps.emissionRate, ps.prewarm));
        Assert.Same(target, effect.Target);
        t.Host.Advance(0.1f);
        Assert.True(effect.isAlive);
        Assert.True(ps.particleCount > 0);
        // The 1.1 seconds so far outlast 0.2 of emission plus 0.5 of particle life, so the effect
        // has ended.
        t.Host.Advance(1f);
        Assert.Equal(1, ended);
        Assert.False(effect.isAlive);
        t.Host.Advance(1f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_target_is_read_in_the_particles_own_space_and_without_one_nothing_is_pulled()
    {
        using var t = new GameTestHost();
        var (effect, ps, target) = Effect();
        effect.transform.position = new Vector3(4, 1, 0);
        effect.Target = target;
        Assert.Equal(new Vector3(10, 0, 0), effect.ConvertToTargetPosition());
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        // In local space the effect's own position is subtracted: (10, 0, 0) - (4, 1, 0) = (6, -1,
        // 0).
        Assert.Equal(new Vector3(6, -1, 0), effect.ConvertToTargetPosition());

        effect.Target = null;
        // With so little life left a target would pull this particle, so only the missing target
        // can keep it still.
        ps.SetParticles([new Particle { remainingLifetime = 0.1f, startLifetime = 1, position = Vector3.One }], 1);
        t.Host.Frame(Step);
        Assert.Equal(Vector3.One, ps.Particles[0].position);
    }
}
