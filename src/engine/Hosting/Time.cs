namespace PixelSiege.Engine.Hosting;

/// <summary>Static view of the running host's clock.</summary>
public static class Time
{
    private static GameClock Clock => GameHost.Current?.Clock ?? throw new InvalidOperationException("No host is running.");

    /// <summary>Seconds of the current frame (the fixed step inside physics steps).</summary>
    public static float deltaTime => GameHost.Current is { InFixedStep: true } h ? h.Clock.FixedDeltaTime : Clock.DeltaTime;

    /// <summary>Game seconds since start.</summary>
    public static float time => (float)Clock.Time;

    /// <summary>Frames begun since start.</summary>
    public static int frameCount => Clock.FrameCount;

    /// <summary>Fixed physics step.</summary>
    public static float fixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>Wall-clock seconds since start.</summary>
    public static float realtimeSinceStartup => Clock.RealtimeSinceStartup;
}
