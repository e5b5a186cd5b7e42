using BenchmarkDotNet.Attributes;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Bench;

/// <summary>What the game pays for every persisted change: one SetInt followed by Save on a real file.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "";
    private KeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        folder = StoreLatency.CreateTempFolder();
        store = KeyValueStore.Open(DataFolder.ProfileStorePath(folder));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetIntAndSave()
    {
        store.SetInt("coin", value++);
        store.Save();
    }
}
