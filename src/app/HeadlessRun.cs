using System.Diagnostics;
using System.Text.Json;
using PixelSiege.Engine;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>Plays without a window for a number of game seconds and prints a JSON summary.</summary>
internal static class HeadlessRun
{
    public const string StartScene = "Game/Scenes/Launch";
    private const float Step = 1f / 60f;

    public static int Run(ProgramOptions options, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(DataFolder.ProfileStorePath(dataDir));
        }
        catch (StoreLockedException e)
        {
            stderr.WriteLine(e.Message);
            return 2;
        }
        using (store)
        {
            if (store.RecoveryMessage is { } recovery) stderr.WriteLine(recovery);
            ComponentTypes.Register(typeof(Framework.VelaApplication).Assembly);
            ComponentTypes.Register(typeof(GameManger).Assembly);
            var host = new HeadlessHost(new HostOptions { Seed = options.Seed });
            host.Store = store;
            ConfigureAnalytics(dataDir);
            GameManger.StartLevelOverride = options.Level;

            var wall = Stopwatch.StartNew();
            host.LoadScene(StartScene);
            int target = (int)Math.Round(options.Seconds / Step);
            int frames = 0;
            while (frames < target && !host.QuitRequested)
            {
                host.Frame(Step);
                frames++;
            }
            WriteSummary(stdout, frames, host.Clock.Time, wall.Elapsed.TotalSeconds);
        }
        return 0;
    }

    private static void ConfigureAnalytics(string dataDir)
    {
        const string settingsPath = "AnalyticsSettings";
        var settings = Resources.Load<AnalyticsSettings>(settingsPath)
            ?? throw new ContentException(ContentStore.FileName(settingsPath, ".json"), null, "the analytics settings are missing");
        var log = new EventLogFile(Path.Combine(dataDir, "analytics", "events.jsonl"));
        AnalyticsServices.Progression = new LocalProgressionAnalytics(log, settings);
        AnalyticsServices.AppEvents = new LocalAppEvents(log, settings);
    }

    private static void WriteSummary(TextWriter stdout, int frames, double gameSeconds, double wallSeconds)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 6));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            json.WriteNumber("levelId", GameManger.LevelId);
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
            json.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
