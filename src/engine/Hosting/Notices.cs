namespace PixelSiege.Engine.Hosting;

/// <summary>
/// Lines for the player about something that went wrong but did not stop play (a save that failed, a value that was
/// repaired, an analytics event dropped). Each text is said once per host, on standard error (through the log when
/// --log keeps it on, so it is never printed twice).
/// </summary>
public sealed class Notices
{
    private readonly TextWriter writer;
    private readonly List<string> lines = [];

    /// <summary>Notices written to <paramref name="writer"/>.</summary>
    public Notices(TextWriter writer) => this.writer = writer;

    /// <summary>Every line said so far.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Says <paramref name="line"/> unless it was said already.</summary>
    public void Say(string line)
    {
        if (lines.Contains(line)) return;
        lines.Add(line);
        if (Log.Forced) Log.Warning(line);
        else writer.WriteLine(line);
    }
}
