using PixelSiege.Engine.Hosting;

namespace PixelSiege.Game.Tests;

/// <summary>Collects the warnings logged while it lives, with the log switched on but written nowhere.</summary>
internal sealed class WarningLog : IDisposable
{
    private readonly bool forced = Log.Forced;
    private readonly TextWriter writer = Log.Writer;

    public WarningLog()
    {
        (Log.Forced, Log.Writer) = (true, TextWriter.Null);
        Log.Written += Listen;
    }

    public List<string> Warnings { get; } = [];

    public void Dispose()
    {
        Log.Written -= Listen;
        (Log.Forced, Log.Writer) = (forced, writer);
    }

    private void Listen(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings.Add(message);
    }
}
