/*
 * Checks how command lines turn into ProgramOptions, and which exit code and text come out when
 * they do not. Most tests go through the Parse helper, which calls CommandLine.Parse in the test
 * process with two string writers, so the text can be compared exactly and no game is started. One
 * theory starts the built game through GameProcess instead, to check that the process really ends
 * with the code of its command line. Options come back null for a bad line, for help and for
 * version; the code then tells these apart as 64 or 0.
 */
namespace PixelSiege.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row is a whole command line with the complete options object it must give, so an option
    /// that also changed some other property fails its row. The rows include the ends of the
    /// ranges: 0 and 86400 for --seconds, 8 for --speed, 1 for --frames.
    /// </summary>
    public static TheoryData<string[], ProgramOptions> Accepted => new()
    {
        { [], new ProgramOptions() },
        { ["--headless"], new ProgramOptions { Headless = true } },
        { ["--seconds", "0"], new ProgramOptions { Seconds = 0 } },
        { ["--seconds", "2.5"], new ProgramOptions { Seconds = 2.5f } },
        { ["--seconds=3"], new ProgramOptions { Seconds = 3 } },
        { ["--seconds", "86400"], new ProgramOptions { Seconds = 86400 } },
        { ["--speed", "8"], new ProgramOptions { Speed = 8 } },
        { ["--speed", "0.25"], new ProgramOptions { Speed = 0.25f } },
        { ["--data-dir", "some/where"], new ProgramOptions { DataDir = "some/where" } },
        { ["--seed", "-7"], new ProgramOptions { Seed = -7 } },
        { ["--log"], new ProgramOptions { Log = true } },
        { ["--level", "1001"], new ProgramOptions { Level = 1001 } },
        { ["--level", "1002"], new ProgramOptions { Level = 1002 } },
        { ["--screenshot", "a.png", "--frames", "1"], new ProgramOptions { Screenshot = "a.png", Frames = 1 } },
        { ["--frames", "5"], new ProgramOptions { Frames = 5 } },
        { ["--autoplay"], new ProgramOptions { Autoplay = true } },
        { ["--result", "win"], new ProgramOptions { Result = true } },
        { ["--result", "fail"], new ProgramOptions { Result = false } },
        { ["--headless", "--seconds", "1", "--seed", "3", "--log"], new ProgramOptions { Headless = true, Seconds = 1, Seed = 3, Log = true } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Each_option_gives_its_value(string[] args, ProgramOptions expected)
    {
        var (options, code, stdout, stderr) = Parse(args);
        Assert.Equal(0, code);
        // The two objects are separate instances, so this relies on ProgramOptions comparing by
        // value.
        Assert.Equal(expected, options);
        // Joining the two streams checks at once that a good command line prints nothing on
        // either.
        Assert.Empty(stdout + stderr);
    }

    [Theory]
    [InlineData("--seconds expects a non-negative number up to 86400, got 'abc'.", "--seconds", "abc")]
    [InlineData("--seconds expects a non-negative number up to 86400, got '-1'.", "--seconds", "-1")]
    [InlineData("--seconds expects a non-negative number up to 86400, got 'NaN'.", "--seconds", "NaN")]
    [InlineData("--seconds expects a non-negative number up to 86400, got 'Infinity'.", "--seconds", "Infinity")]
    [InlineData("--seconds expects a non-negative number up to 86400, got '1e9'.", "--seconds", "1e9")]
    [InlineData("--seconds expects a non-negative number up to 86400, got '86400.5'.", "--seconds", "86400.5")]
    [InlineData("--speed expects a positive number up to 8, got '0'.", "--speed", "0")]
    [InlineData("--speed expects a positive number up to 8, got '8.5'.", "--speed", "8.5")]
    [InlineData("--seed expects an integer, got '1.5'.", "--seed", "1.5")]
    [InlineData("--seed expects an integer, got '99999999999'.", "--seed", "99999999999")]
    [InlineData("--level expects an integer, got 'first'.", "--level", "first")]
    [InlineData("--level expects a level id (1001, 1002), got 3.", "--level", "3")]
    [InlineData("--level expects a level id (1001, 1002), got 1000.", "--level", "1000")]
    [InlineData("--level expects a level id (1001, 1002), got 1003.", "--level", "1003")]
    [InlineData("--level expects a level id (1001, 1002), got 9999.", "--level", "9999")]
    [InlineData("--frames must be at least 1, got 0.", "--frames", "0")]
    [InlineData("--data-dir expects a non-empty value.", "--data-dir", "")]
    [InlineData("--screenshot expects a non-empty value.", "--screenshot", "", "--frames", "2")]
    [InlineData("--screenshot needs --frames N.", "--screenshot", "a.png")]
    [InlineData("--result takes win or fail, not \"lose\".", "--result", "lose")]
    [InlineData("Required argument missing for option: '--seconds'.", "--seconds")]
    [InlineData("Unrecognized command or argument '--no-such-option'.", "--no-such-option")]
    [InlineData("Unrecognized command or argument '@args.txt'.", "@args.txt")]
    public void A_bad_command_line_prints_one_line_and_the_usage_and_exits_64(string message, params string[] args)
    {
        var (options, code, stdout, stderr) = Parse(args);
        Assert.Null(options);
        Assert.Equal(64, code);
        Assert.Empty(stdout);
        // Comparing the whole list fixes the number of lines and their order: the message, then
        // the usage. TrimEnd drops the last line break, which would otherwise add an empty
        // element, and Usage has to be a single line to match.
        Assert.Equal([message, CommandLine.Usage], stderr.TrimEnd().Split(Environment.NewLine));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_tells_every_option_the_exit_codes_and_the_data_folder_and_exits_0(string flag)
    {
        using var dir = new TempFolder();
        // This path is only named here and not created, so the last assertion can tell whether
        // help made the folder.
        var data = Path.Combine(dir.Path, "not-made-yet");
        // The help flag stands before --data-dir, so the parser has to read on past it to print
        // the folder that was chosen.
        var (options, code, stdout, stderr) = Parse([flag, "--data-dir", data]);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        foreach (var name in new[] { "--headless", "--seconds", "--speed", "--data-dir", "--seed", "--log", "--level", "--screenshot", "--frames", "--version" })
            Assert.Contains(name, stdout, StringComparison.Ordinal);
        // The spaces are part of the match, so a change in the column layout of the exit codes
        // fails here too.
        foreach (var exit in new[] { "  0   done", "  1   error", "  2   the save is in use", "  64  bad command line" })
            Assert.Contains(exit, stdout, StringComparison.Ordinal);
        Assert.Contains($"Data folder: {data}", stdout, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "help made the data folder");
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var (options, code, stdout, stderr) = Parse(["--version"]);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        // The pattern is tied to the start only: 1.2.3 passes, and so does 1.2.3 with a suffix
        // after it.
        Assert.Matches(@"^\d+\.\d+\.\d+", stdout);
    }

    [Theory]
    [InlineData(0, "--version")]
    [InlineData(0, "--help")]
    [InlineData(64, "--speed", "0")]
    public void The_program_exits_with_the_code_of_its_command_line(int expected, params string[] args)
    {
        // Only the exit code is compared, as the texts are checked in process above. For example,
        // --speed 0 is out of range and must end the process with 64.
        var (code, _, _) = GameProcess.Run(args);
        Assert.Equal(expected, code);
    }

    /// <summary>
    /// Gives each call its own writers, so the texts of different tests cannot mix and the console
    /// is not redirected.
    /// </summary>
    private static (ProgramOptions? options, int code, string stdout, string stderr) Parse(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var options = CommandLine.Parse(args, stdout, stderr, out var code);
        return (options, code, stdout.ToString(), stderr.ToString());
    }
}
