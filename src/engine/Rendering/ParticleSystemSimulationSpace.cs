namespace PixelSiege.Engine.Rendering;

/// <summary>Which space a <see cref="ParticleSystem"/>'s particles live in.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Relative to the system's object: they move and turn with it.</summary>
    Local,

    /// <summary>In the world: once emitted, they stay behind when the object moves.</summary>
    World,
}
