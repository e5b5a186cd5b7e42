using System.Globalization;

namespace PixelSiege.App;

/// <summary>The command line of the game.</summary>
internal sealed class ProgramOptions
{
    public const string Usage =
        "usage: PixelSiege [--headless] [--seconds N] [--speed X] [--data-dir DIR] [--seed N] [--log] [--level ID] [--screenshot FILE --frames N]";

    public bool Headless { get; private set; }
    public float Seconds { get; private set; } = 10;
    public float Speed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Log { get; private set; }
    public int? Level { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Frames { get; private set; }

    /// <exception cref="UsageException">An unknown option or a bad value.</exception>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{arg} needs a value.");
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--log": o.Log = true; break;
                case "--seconds": o.Seconds = Number(arg, Value(), min: 0, allowZero: true); break;
                case "--speed": o.Speed = Number(arg, Value(), min: 0, allowZero: false); break;
                case "--data-dir": o.DataDir = NonEmpty(arg, Value()); break;
                case "--seed": o.Seed = Integer(arg, Value()); break;
                case "--level": o.Level = Integer(arg, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(arg, Value()); break;
                case "--frames":
                    o.Frames = Integer(arg, Value());
                    if (o.Frames <= 0) throw new UsageException("--frames must be at least 1.");
                    break;
                default: throw new UsageException($"Unknown option '{arg}'.");
            }
        }
        if (o.Screenshot is not null && o.Frames is null) throw new UsageException("--screenshot needs --frames N.");
        return o;
    }

    private static float Number(string option, string text, float min, bool allowZero)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || (!allowZero && v == min))
            throw new UsageException($"{option} expects a {(allowZero ? "non-negative" : "positive")} number, got '{text}'.");
        return v;
    }

    private static int Integer(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new UsageException($"{option} expects an integer, got '{text}'.");

    private static string NonEmpty(string option, string text) =>
        text.Length > 0 ? text : throw new UsageException($"{option} expects a non-empty value.");
}
