/*
 * Plays a run by advancing a windowless host a fixed number of frames, then prints the outcome as
 * JSON. Run opens the session, starts the game, attaches the economy log and optional autoplayer,
 * advances, and passes the clock's figures to WriteSummary. The rest of the summary is read from
 * the live game objects and UserData, so it is written before the session closes.
 */
using System.Diagnostics;
using System.Text.Json;
using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.App;

/// <summary>Plays without a window for a number of game seconds and prints a JSON summary.</summary>
internal static class HeadlessRun
{
    public static int Run(ProgramOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Dispose also runs when the game throws, and again after the explicit Close below, whose
        // result sets the exit code.
        using var session = GameBoot.Open(options.DataDir, stderr);
        if (session is null) return CommandLine.ExitStoreInUse;
        var host = new HeadlessHost(new HostOptions { Seed = options.Seed, NoticeWriter = stderr });
        // Started before the session, so the wall time includes loading.
        var wall = Stopwatch.StartNew();
        session.Start(host, options.Level, options.Result);
        // Created after Start, so its baseline is the state of the started game.
        var economy = new EconomyLog(host.Clock);
        if (options.Autoplay) Autoplayer.Join();
        // Rounded to whole frames, so the time played can differ from the request by up to half a
        // step; the summary reports the clock's own time.
        host.AdvanceFrames((int)Math.Round(options.Seconds / HeadlessHost.DefaultStep));
        WriteSummary(stdout, host.Clock.FrameCount, host.Clock.Time, wall.Elapsed.TotalSeconds, economy);
        // A save that could not be written even at exit has lost play: not a success.
        return session.Close() ? 0 : 1;
    }

    private static void WriteSummary(TextWriter stdout, int frames, double gameSeconds, double wallSeconds, EconomyLog economy)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read: disposing the writer flushes its last
        // bytes. The writer does not indent by default, which keeps the summary on one line.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 6));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            json.WriteNumber("levelId", GameManger.LevelId);
            json.WriteStartObject("play");
            // Inst may be null, and the count is then written as 0.
            json.WriteNumber("ballsSpawned", BallGroup.Inst?.Spawned ?? 0);
            json.WriteNumber("dartShots", Cannon.Inst?.DartShots ?? 0);
            json.WriteNumber("missileShots", Cannon.Inst?.MissileShots ?? 0);
            json.WriteNumber("cubesDestroyed", Enemy.Inst?.CubesDestroyed ?? 0);
            json.WriteNumber("enemiesDefeated", Enemy.Inst?.Defeated ?? 0);
            json.WriteEndObject();
            json.WriteStartObject("player");
            json.WriteNumber("LevelId", UserData.LevelId.GetInt());
            json.WriteNumber("PassMaxLevelId", UserData.PassMaxLevelId.GetInt());
            json.WriteNumber("PassAllNum", UserData.PassAllNum.GetInt());
            json.WriteNumber("coin", UserData.coin.GetFloat());
            json.WriteNumber("BallLevel", UserData.BallLevel.GetInt());
            json.WriteNumber("AutoSpeed", UserData.AutoSpeed.GetInt());
            json.WriteNumber("Income", UserData.Income.GetInt());
            json.WriteNumber("enemy", UserData.enemy.GetInt());
            json.WriteNumber("enemyHp", UserData.enemyHp.GetInt());
            json.WriteEndObject();
            economy.Write(json);
            json.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
