/*
 * Turns the argument list into a ProgramOptions, or into an exit code when there is nothing to
 * run. The options are static fields that hold their defaults and parsers; Build joins them into
 * one root command and adds the checks that a single parser does not make. Parse runs that command
 * and chooses between a usage error, help or version, and a normal run. Value parsers report bad
 * input with AddError and return a filler that never reaches ProgramOptions, because Parse returns
 * null on errors.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>The program's options on System.CommandLine: values checked at parse time, help with the exit codes and the data folder.</summary>
internal static class CommandLine
{
    /// <summary>
    /// HelpWithExitCodes prints a line for each of these, so a new code needs a line there too.
    /// </summary>
    public const int ExitOk = 0, ExitError = 1, ExitStoreInUse = 2, ExitUsage = 64;

    /// <summary>Highest --speed: beyond it a frame would need more physics steps than the host catches up on.</summary>
    public const float MaxSpeed = 8;


    /// <summary>
    /// Written by hand and printed after a parse error, so it has to be changed together with the
    /// options below.
    /// </summary>
    public const string Usage =
        "usage: PixelSiege [--headless] [--seconds N] [--speed X] [--data-dir DIR] [--seed N] [--log] [--level ID] [--autoplay] [--result win|fail] [--screenshot FILE --frames N] [--help] [--version]";

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "Play without a window and print one JSON summary line.",
    };

    /// <summary>Highest --seconds: a game day, already minutes of wall time headless; more is a typo, not a test run.</summary>
    public const float MaxSeconds = 86400;

    /// <summary>
    /// Zero is accepted and plays no frames; the default is 10.
    /// </summary>
    private static readonly Option<float> SecondsOption = Number("--seconds", "N", 10, allowZero: true, max: MaxSeconds,
        $"Headless: game seconds to play, up to {MaxSeconds}.");

    private static readonly Option<float> SpeedOption = Number("--speed", "X", 1, allowZero: false, max: MaxSpeed,
        $"Window: game time runs X times faster, up to {MaxSpeed} (for trying balance). Headless runs step by game time regardless.");

    private static readonly Option<string?> DataDirOption = new("--data-dir")
    {
        HelpName = "DIR",
        Description = $"Where the save, logs and analytics go (or {DataFolder.EnvironmentVariable}); default: the per-user data folder.",
        CustomParser = r => NonEmpty(r),
    };

    /// <summary>
    /// With int.MinValue as the minimum, negative seeds pass and only text that is not a 32-bit
    /// integer is refused.
    /// </summary>
    private static readonly Option<int> SeedOption = Integer("--seed", "N", 1, min: int.MinValue, "Seed of the random service, so a run can be replayed.");

    private static readonly Option<bool> LogOption = new("--log")
    {
        Description = "Keep the engine log on (standard error) and show stack traces of errors.",
    };

    /// <summary>
    /// The description calls LevelIds while the class initialises, so the level table is read on
    /// every start, even without --level.
    /// </summary>
    private static readonly Option<int?> LevelOption = new("--level")
    {
        HelpName = "ID",
        Description = $"Start on that level id ({string.Join(", ", LevelIds())}), for trying a map.",
        CustomParser = ParseLevel,
    };

    private static readonly Option<bool> AutoplayOption = new("--autoplay")
    {
        Description = "A simple player buys the cheapest upgrade it can afford whenever it can and taps for a ball every second.",
    };

    /// <summary>
    /// Has no parser of its own: the validator in Build refuses other words, and Parse maps the
    /// text to true, false or null.
    /// </summary>
    private static readonly Option<string?> ResultOption = new("--result")
    {
        HelpName = "win|fail",
        Description = $"Diagnosis: shows the result screen, won or lost, after {Game.Flow.GameManger.DiagnosisResultDelay} seconds of play.",
    };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Draw --frames N frames as fast as possible and save the last picture as a PNG.",
        CustomParser = r => NonEmpty(r),
    };

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        HelpName = "N",
        Description = "With --screenshot: frames to draw (at least 1).",
        CustomParser = r => ParseInteger(r, 1),
    };

    /// <summary>
    /// Static fields initialise in textual order, so this has to stay below the options; placed
    /// above them, Build would add nulls.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options to run with, or null with <paramref name="exitCode"/>
    /// set after help or the version went to <paramref name="stdout"/> (0) or a problem and the usage to
    /// <paramref name="stderr"/> (64).
    /// </summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        // A null replacer turns off response files, so an argument that starts with @ is taken as
        // plain text instead of being read as a file name.
        var result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors count only when no other action was chosen: with --help the action is the help
        // wrapper, so help is printed even beside a bad option. Only the first error is shown.
        if (result.Errors.Count > 0 && result.Action is null or ParseErrorAction)
        {
            stderr.WriteLine(result.Errors[0].Message);
            stderr.WriteLine(Usage);
            exitCode = ExitUsage;
            return null;
        }
        // Build gives the root command no action, so a null action here means a normal run.
        if (result.Action is not null)
        {
            // --help or --version
            exitCode = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }
        exitCode = ExitOk;
        // The validator has let only win, fail or an absent --result through, so a null Result
        // means the option was not given.
        return new ProgramOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Seconds = result.GetValue(SecondsOption),
            Speed = result.GetValue(SpeedOption),
            DataDir = result.GetValue(DataDirOption),
            Seed = result.GetValue(SeedOption),
            Log = result.GetValue(LogOption),
            Level = result.GetValue(LevelOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Frames = result.GetValue(FramesOption),
            Autoplay = result.GetValue(AutoplayOption),
            Result = result.GetValue(ResultOption) switch { "win" => true, "fail" => false, _ => null },
        };
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("PixelSiege: numbered balls roll down a board, gates change them, a cannon fires their numbers at a pixel-art enemy.")
        {
            HeadlessOption, SecondsOption, SpeedOption, DataDirOption, SeedOption, LogOption, LevelOption, AutoplayOption, ResultOption, ScreenshotOption, FramesOption,
        };
        // Runs on the whole command, where one option can be checked against another. --frames
        // alone passes; --screenshot alone does not. The --result comparison is case-sensitive, so
        // "WIN" is an error.
        root.Validators.Add(r =>
        {
            if (r.GetResult(ScreenshotOption) is not null && r.GetResult(FramesOption) is null) r.AddError("--screenshot needs --frames N.");
            if (r.GetValue(ResultOption) is { } shown && shown is not ("win" or "fail")) r.AddError($"--result takes win or fail, not \"{shown}\".");
        });
        // RootCommand brings its own help option; Single throws if there is not exactly one.
        var help = root.Options.OfType<HelpOption>().Single();
        // The library's action is kept inside the wrapper, which calls it first and then adds its
        // own lines.
        help.Action = new HelpWithExitCodes((HelpAction)help.Action!);
        return root;
    }

    /// <summary>
    /// Builds a float option whose range check is part of parsing. The default comes from the
    /// factory when the option is absent; the same value returned after an error only satisfies the
    /// return type.
    /// </summary>
    private static Option<float> Number(string name, string helpName, float defaultValue, bool allowZero, float max, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The invariant culture keeps the decimal point a dot on every system, and exponents
            // such as 1e2 are read. NaN fails both comparisons and infinity exceeds max, so
            // neither passes. For --speed, 0 fails because allowZero is false, and 9 fails against
            // 8 with "--speed expects a positive number up to 8, got '9'."
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && (v > 0 || allowZero && v == 0) && v <= max)
                return v;
            var range = max < float.MaxValue ? $" up to {max.ToString(CultureInfo.InvariantCulture)}" : "";
            r.AddError($"{name} expects a {(allowZero ? "non-negative" : "positive")} number{range}, got '{text}'.");
            return defaultValue;
        },
    };

    /// <summary>
    /// ParseInteger returns null only after adding an error, so the fallback to the default is
    /// never a silent correction.
    /// </summary>
    private static Option<int> Integer(string name, string helpName, int defaultValue, int min, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        DefaultValueFactory = _ => defaultValue,
        CustomParser = r => ParseInteger(r, min) ?? defaultValue,
    };

    /// <summary>
    /// Shared by the integer options. Null means an error has been added, so callers need not add
    /// another.
    /// </summary>
    private static int? ParseInteger(ArgumentResult r, int min)
    {
        // The cast holds because these parsers are attached to options, which makes the argument's
        // parent an OptionResult.
        var name = ((OptionResult)r.Parent!).Option.Name;
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only digits and a leading sign are read: "1,000", "1.5" and values beyond 32 bits all
        // end in the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            r.AddError($"{name} expects an integer, got '{text}'.");
            return null;
        }
        // For --frames the minimum is 1, so 0 gives "--frames must be at least 1, got 0."
        if (v < min)
        {
            r.AddError($"{name} must be at least {min}, got {v}.");
            return null;
        }
        return v;
    }

    // Only ids of the level table: any other plays an empty board.
    private static int? ParseLevel(ArgumentResult r)
    {
        // No lower bound is set here; membership in the level table alone decides.
        if (ParseInteger(r, int.MinValue) is not { } id) return null;
        var ids = LevelIds();
        if (ids.Contains(id)) return id;
        r.AddError($"--level expects a level id ({string.Join(", ", ids)}), got {id}.");
        return null;
    }

    /// <summary>
    /// Level keys must be plain digits: NumberStyles.None allows no sign or spaces, and a key that
    /// breaks this throws instead of being skipped.
    /// </summary>
    private static List<int> LevelIds() =>
        LevelTemplate.Lis().Select(l => int.Parse(l.key, NumberStyles.None, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Catches an explicit empty argument such as --data-dir "". Only the length is tested, so a
    /// value of spaces passes.
    /// </summary>
    private static string? NonEmpty(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (text.Length > 0) return text;
        r.AddError($"{((OptionResult)r.Parent!).Option.Name} expects a non-empty value.");
        return null;
    }

    /// <summary>The library's help, then what the exit codes mean and which data folder this command line would use.</summary>
    private sealed class HelpWithExitCodes(HelpAction inner) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Goes first so that the exit codes and the folder follow the library's text.
            inner.Invoke(parseResult);
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Exit codes:");
            output.WriteLine($"  {ExitOk}   done");
            output.WriteLine($"  {ExitError}   error (one line on standard error)");
            output.WriteLine($"  {ExitStoreInUse}   the save is in use by another running copy");
            output.WriteLine($"  {ExitUsage}  bad command line");
            output.WriteLine();
            // Null when --data-dir is absent, which leaves the choice of folder to
            // DataFolder.Locate.
            var dataDir = parseResult.GetResult(DataDirOption) is null ? null : parseResult.GetValue(DataDirOption);
            output.WriteLine($"Data folder: {DataFolder.Locate(dataDir)}");
            return ExitOk;
        }
    }
}
