namespace PixelSiege.Engine.Hosting;

/// <summary>Static view of the running host's seeded random service.</summary>
public static class GameRandom
{
    private static RandomService Service => GameHost.Current?.Random ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Integer in [min, max).</summary>
    public static int Range(int min, int max) => Service.Range(min, max);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => Service.Range(min, max);

    /// <summary>Float in [0, 1].</summary>
    public static float value => Service.Value;
}
