using System.Numerics;
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in its simulation space; size and colour are the current ones.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 position;
    /// <summary>Velocity in the system's simulation space, units per second.</summary>
    public Vector3 velocity;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
    /// <summary>Seconds it lives in all.</summary>
    public float startLifetime;
    /// <summary>Current size (diameter) in world units.</summary>
    public float size;
    /// <summary>Current colour.</summary>
    public Color color;
    /// <summary>Turn of its square about the view axis, in degrees.</summary>
    public float rotation;
    /// <summary>Degrees per second it turns by.</summary>
    public float angularVelocity;
}
