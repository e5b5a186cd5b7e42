using PixelSiege.Engine;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>What every run shares: the player's store, the host, the analytics log and the start-up scene.</summary>
internal sealed class GameSession : IDisposable
{
    public const string StartScene = "Game/Scenes/Launch";

    private GameSession(KeyValueStore store, string dataDir)
    {
        Store = store;
        DataDir = dataDir;
    }

    public KeyValueStore Store { get; }

    public string DataDir { get; }

    /// <summary>Opens the profile's store; null (after one line on stderr) when another copy holds it.</summary>
    public static GameSession? Open(ProgramOptions options, TextWriter stderr)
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
            return null;
        }
        if (store.RecoveryMessage is { } recovery) stderr.WriteLine(recovery);
        return new GameSession(store, dataDir);
    }

    /// <summary>Sets up <paramref name="host"/> on this session and loads the start-up scene into it.</summary>
    public void Start(GameHost host, ProgramOptions options)
    {
        ComponentTypes.Register(typeof(Framework.VelaApplication).Assembly);
        ComponentTypes.Register(typeof(GameManger).Assembly);
        host.Store = Store;
        ConfigureAnalytics();
        GameManger.StartLevelOverride = options.Level;
        host.LoadScene(StartScene);
    }

    public void Dispose() => Store.Dispose();

    private void ConfigureAnalytics()
    {
        const string settingsPath = "AnalyticsSettings";
        var settings = Resources.Load<AnalyticsSettings>(settingsPath)
            ?? throw new ContentException(ContentStore.FileName(settingsPath, ".json"), null, "the analytics settings are missing");
        var log = new EventLogFile(Path.Combine(DataDir, "analytics", "events.jsonl"));
        AnalyticsServices.Progression = new LocalProgressionAnalytics(log, settings);
        AnalyticsServices.AppEvents = new LocalAppEvents(log, settings);
    }
}
