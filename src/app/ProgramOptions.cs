namespace PixelSiege.App;

/// <summary>What the command line asked for; made by <see cref="CommandLine.Parse"/>.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    public float Seconds { get; init; } = 10;
    public float Speed { get; init; } = 1;
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public bool Log { get; init; }
    public int? Level { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>--result: show the result screen, won (true) or lost (false), after the first seconds of play.</summary>
    public bool? Result { get; init; }
}
