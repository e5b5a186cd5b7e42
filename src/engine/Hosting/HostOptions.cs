namespace PixelSiege.Engine.Hosting;

/// <summary>How a host is set up.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the random service.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Content folder; null means content/ next to the binaries.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where <see cref="GameHost.Notices"/> are written; standard error when null.</summary>
    public TextWriter? NoticeWriter { get; init; }

    /// <summary>Language to report instead of the environment's.</summary>
    public SystemLanguage? Language { get; init; }
}
