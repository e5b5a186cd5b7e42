namespace PixelSiege.Engine.Hosting;

/// <summary>The host's one clock: game time advances by the frame step, real time by the wall clock.</summary>
public sealed class GameClock
{
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since start at the beginning of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames begun since start.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Wall-clock seconds since the host started.</summary>
    public float RealtimeSinceStartup => (float)wall.Elapsed.TotalSeconds;
}
