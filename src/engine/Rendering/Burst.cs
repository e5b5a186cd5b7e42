namespace PixelSiege.Engine.Rendering;

/// <summary>A number of particles emitted at once, <paramref name="time"/> seconds into each cycle of a system.</summary>
public readonly record struct Burst(float time, int count);
