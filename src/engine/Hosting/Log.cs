namespace PixelSiege.Engine.Hosting;

/// <summary>
/// The engine log. The game switches it off at start-up (<see cref="Enabled"/>); <see cref="Forced"/>
/// (the --log option) keeps it on regardless, for diagnosis.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Whether lines are written (ignored while <see cref="Forced"/>).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Keeps the log on even after the game switches it off.</summary>
    public static bool Forced { get; set; }

    /// <summary>Where lines go; standard error by default.</summary>
    public static TextWriter Writer { get; set; } = Console.Error;

    /// <summary>Raised for every line that is written.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>True when a line would be written now.</summary>
    public static bool IsOn => Enabled || Forced;

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        if (!IsOn) return;
        lock (Gate)
        {
            Writer.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
            Written?.Invoke(level, message);
        }
    }
}
