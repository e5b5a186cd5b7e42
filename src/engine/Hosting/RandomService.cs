#pragma warning disable RS0030 // the one sanctioned use of System.Random
namespace PixelSiege.Engine.Hosting;

/// <summary>The host's one seeded source of chance, so a run can be replayed from its seed.</summary>
public sealed class RandomService(int seed)
{
    private readonly System.Random rng = new(seed);

    /// <summary>The seed this service started from.</summary>
    public int Seed { get; } = seed;

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();
}
