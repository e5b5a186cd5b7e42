using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Analytics;

namespace PixelSiege.Game.Flow;

/// <summary>What every run shares: the player's store, the host, the analytics log and the start-up scene.</summary>
public sealed class GameBoot : IDisposable
{
    /// <summary>The scene every run starts with.</summary>
    public const string StartScene = "Game/Scenes/Launch";

    private GameHost? host;

    private GameBoot(KeyValueStore store, string dataDir)
    {
        Store = store;
        DataDir = dataDir;
    }

    /// <summary>The player's store; this object owns it.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The resolved data folder (store and analytics log).</summary>
    public string DataDir { get; }

    /// <summary>
    /// Opens the profile's store under <paramref name="dataDir"/> (the default folder when null); null (after one
    /// line on <paramref name="stderr"/>) when another copy holds it.
    /// </summary>
    public static GameBoot? Open(string? dataDir, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        var folder = DataFolder.Resolve(dataDir);
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(DataFolder.ProfileStorePath(folder));
        }
        catch (StoreLockedException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
        if (store.RecoveryMessage is { } recovery) stderr.WriteLine(recovery);
        return new GameBoot(store, folder);
    }

    /// <summary>Sets up <paramref name="host"/> on this store and loads the start-up scene into it; <paramref name="level"/> overrides the stored level.</summary>
    public void Start(GameHost host, int? level, bool? result = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        RegisterComponentTypes();
        host.Store = Store;
        UserData.RepairStored();
        BackgroundPlay.Apply();
        ConfigureAnalytics();
        GameManger.StartLevelOverride = level;
        GameManger.DiagnosisResult = result;
        host.LoadScene(StartScene);
    }

    /// <summary>Lets content name the framework's and the game's components.</summary>
    public static void RegisterComponentTypes()
    {
        ComponentTypes.Register(typeof(Framework.VelaApplication).Assembly);
        ComponentTypes.Register(typeof(GameManger).Assembly);
    }

    /// <summary>
    /// Ends the run on the host (what is owed to the save is settled), then closes the store, trying once more to
    /// write what a failed save kept; false when changes are lost.
    /// </summary>
    public bool Close()
    {
        try
        {
            host?.Quit();
        }
        finally
        {
            Store.Dispose();
        }
        return !Store.HasUnsavedChanges;
    }

    /// <summary>Same as <see cref="Close"/>, for <c>using</c>.</summary>
    public void Dispose() => Close();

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
