using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// A small CPU particle system simulated each frame tick, in the world or in its object's space: continuous emission and bursts over a
/// cycle of <see cref="duration"/> seconds, a cone of directions around the transform's forward axis, gravity, spin,
/// and size and colour that run from their start to their end values over each particle's life. Under a canvas its
/// particles are drawn by the UI pass in canvas units, in the canvas's drawing order and clipped by its masks. Particles live
/// in a buffer of <see cref="maxParticles"/> made once; a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private Particle[] particles = [];
    private int live;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private bool playing;
    private bool freshCycle;

    /// <summary>Start playing each time the object becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Start a new cycle at the end of each one.</summary>
    public bool loop;

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration = 1;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1;

    /// <summary>Speed at emission, units per second.</summary>
    public float startSpeed = 5;

    /// <summary>Size at emission.</summary>
    public float startSize = 0.1f;

    /// <summary>Size at the end of life.</summary>
    public float endSize;

    /// <summary>Colour at emission.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the end of life.</summary>
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>
    /// Fastest spin at emission, degrees per second: each particle starts at a random turn and spins at a random rate up
    /// to this either way. 0 leaves particles unturned (and draws no random numbers for them).
    /// </summary>
    public float rotationSpeed;

    /// <summary>Multiplier of world gravity (9.81 units/s² down).</summary>
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;

    /// <summary>Bursts within each cycle.</summary>
    public Burst[] bursts = [];

    /// <summary>Half angle in degrees of the cone of emission directions around forward (180 = every direction).</summary>
    public float spreadAngle = 25;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles = 500;

    /// <summary>Where particles live; in <see cref="ParticleSystemSimulationSpace.Local"/> their positions are the object's local ones.</summary>
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.World;

    /// <summary>A looping system starts as if it had already played one whole cycle.</summary>
    public bool prewarm;

    /// <summary>Playing: emitting, or waiting for the particles of a finished cycle to die.</summary>
    public bool isPlaying => playing;

    /// <summary>Adding new particles.</summary>
    public bool isEmitting => emitting;

    /// <summary>Particles alive.</summary>
    public int particleCount => live;

    /// <summary>Emitting, or with particles still alive (also after <see cref="Stop"/>).</summary>
    public bool isAlive => playing || live > 0;

    /// <summary>Starts (or restarts) a cycle from its beginning.</summary>
    public void Play()
    {
        EnsureBuffer();
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        freshCycle = true;
        if (!prewarm || !loop || !(duration > 0)) return;
        // One cycle played ahead in frame-sized steps; a cycle that ends with it starts the next one as usual.
        for (float t = 0; t < duration; t += PrewarmStep) Simulate(PrewarmStep);
    }

    private const float PrewarmStep = 1f / 60f;

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        emitting = false;
        playing = false;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => live = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as far as the buffer allows).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        bool inLocal = simulationSpace == ParticleSystemSimulationSpace.Local;
        var origin = inLocal ? Vector3.Zero : transform.position;
        var rotation = inLocal ? Quaternion.Identity : transform.rotation;
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0, 180) * Mathf.Deg2Rad);
        var random = RequiredHost.Random;
        for (int i = 0; i < count && live < particles.Length; i++)
        {
            // Uniform over the cone's cap: cos θ uniform in [cos max, 1].
            float cos = 1 - random.Value * (1 - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = random.Value * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            float turn = 0, spin = 0;
            if (rotationSpeed > 0)
            {
                turn = random.Value * 360;
                spin = (random.Value * 2 - 1) * rotationSpeed;
            }
            particles[live++] = new Particle
            {
                position = origin,
                velocity = Vector3.Transform(local, rotation) * startSpeed,
                remainingLifetime = startLifetime,
                startLifetime = startLifetime,
                size = startSize,
                color = startColor,
                rotation = turn,
                angularVelocity = spin,
            };
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, live);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="from"/>.</summary>
    public void SetParticles(ReadOnlySpan<Particle> from, int size)
    {
        EnsureBuffer();
        live = Math.Min(Math.Min(size, from.Length), particles.Length);
        from[..live].CopyTo(particles);
    }

    /// <summary>The live particles, in the system's simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, live);

    /// <summary>A particle position of this system in world space.</summary>
    public Vector3 WorldPosition(Vector3 position) =>
        simulationSpace == ParticleSystemSimulationSpace.Local ? transform.TransformPoint(position) : position;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void Update() => Simulate(RequiredHost.Clock.DeltaTime);

    private void Simulate(float dt)
    {
        // Spent: an effect waiting to go back to its pool outlives its particles, and a fight has hundreds of them.
        if (!emitting && live == 0)
        {
            playing = false;
            return;
        }
        var down = simulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Transform(Gravity, Quaternion.Inverse(transform.rotation)) : Gravity;
        var g = down * gravityModifier * dt;
        for (int i = live - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0)
            {
                particles[i] = particles[--live];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.startLifetime > 0 ? 1 - p.remainingLifetime / p.startLifetime : 1;
            p.size = Mathf.Lerp(startSize, endSize, t);
            p.color = Color.Lerp(startColor, endColor, t);
        }

        if (emitting)
        {
            emitDebt += emissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            // The first tick of a cycle also fires bursts at time 0, where the object is by then.
            float before = freshCycle ? -1 : cycleTime;
            freshCycle = false;
            cycleTime += dt;
            if (cycleTime < duration)
            {
                EmitBursts(before, cycleTime);
            }
            else
            {
                EmitBursts(before, duration);
                if (loop && duration > 0)
                {
                    cycleTime %= duration;
                    EmitBursts(-1, cycleTime);
                }
                else
                {
                    emitting = false;
                }
            }
        }
        if (!emitting && live == 0) playing = false;
    }

    // Bursts whose time falls in (after, upTo]; a cycle starts with after = -1 so a burst at 0 fires.
    private void EmitBursts(float after, float upTo)
    {
        foreach (var b in bursts)
        {
            if (b.time > after && b.time <= upTo && b.time < MathF.Max(duration, 1e-6f)) Emit(b.count);
        }
    }

    private void EnsureBuffer()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, Math.Max(0, maxParticles));
            live = Math.Min(live, particles.Length);
        }
    }
}
