using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Storage;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Analytics;

namespace PixelSiege.Game.Tests;

/// <summary>A headless host with a store and in-memory analytics; a new one resets every game static.</summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(KeyValueStore? store = null, HostOptions? options = null)
    {
        PixelSiege.Game.Flow.GameBoot.RegisterComponentTypes();
        ComponentTypes.Register(typeof(GameTestHost).Assembly);
        Host = new HeadlessHost(options);
        Store = store ?? KeyValueStore.InMemory();
        Host.Store = Store;
        AnalyticsServices.Progression = Analytics;
        AnalyticsServices.AppEvents = Analytics;
    }

    public HeadlessHost Host { get; }

    public KeyValueStore Store { get; }

    public AnalyticsRecorder Analytics { get; } = new();

    /// <summary>Adds the game scene's "UICamera" and the 1080 × 1920 "Canvas" that screens are made under.</summary>
    public GameTestHost WithCanvas()
    {
        Canvas.Create();
        return this;
    }

    public void Dispose() => Store.Dispose();
}
