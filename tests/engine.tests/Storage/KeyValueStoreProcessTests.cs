/*
 * Tests the store's lock and the durability of its saves against a separate probe process, driven
 * through its input, output and exit code. In "hold" mode the probe keeps the save open and obeys
 * lines sent to it; in "stream" mode it saves numbered keys and prints each number. The tests wait
 * for the probe's lines or its exit before touching the file, which keeps the two processes in
 * step.
 */
using System.Globalization;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>Locking and durability seen from a second, real process (the store probe).</summary>
public sealed class KeyValueStoreProcessTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task OpenIsRefusedWhileAnotherProcessHoldsTheProfileWhichKeepsWorking()
    {
        using var probe = ProbeProcess.Start("hold", StorePath);
        // Waiting for this line rules out a race in which the test opens the save before the probe
        // has it.
        Assert.Equal("ready", await probe.ExpectLineAsync());

        var ex = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(StorePath));
        Assert.Contains(StorePath, ex.Message, StringComparison.Ordinal);

        await probe.WriteLineAsync("coin=7");
        Assert.Equal("saved coin", await probe.ExpectLineAsync());
        probe.CloseInput();
        // The probe must be gone before the save is opened below, since its lock lasts while it
        // holds the store.
        Assert.Equal(0, (await probe.WaitForExitAsync()).ExitCode);

        using var store = KeyValueStore.Open(StorePath);
        Assert.Equal(7, store.GetInt("coin", 0));
    }

    [Fact]
    public async Task ASecondProcessIsRefusedBeforeItWritesAnything()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetInt("mine", 1);
        store.Save();

        using (var probe = ProbeProcess.Start("stream", StorePath, "5"))
        {
            var (exitCode, standardError) = await probe.WaitForExitAsync();
            Assert.Equal(3, exitCode);
            Assert.Contains(StorePath, standardError, StringComparison.Ordinal);
        }

        store.SetInt("mine", 2);
        store.Save();
        // Disposed by hand because the using would only do so at the end of the method, and the
        // reopen would be refused.
        store.Dispose();

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(2, reopened.GetInt("mine", 0));
        Assert.False(reopened.HasKey("k0"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(500)]
    [InlineData(5000)]
    public async Task EverySaveThatReturnedSurvivesSigkill(int commitsBeforeKill)
    {
        var printed = new List<int>();
        // The count is far above any tested limit, so the probe is still saving when it is killed.
        using (var probe = ProbeProcess.Start("stream", StorePath, "100000000"))
        {
            while (printed.Count < commitsBeforeKill)
            {
                printed.Add(int.Parse(await probe.ExpectLineAsync(), CultureInfo.InvariantCulture));
            }

            await probe.KillAsync();

            // Lines still in the pipe were printed after their Save returned, so they count too.
            while (await probe.ReadLineAsync() is { } line)
            {
                printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
        }

        using var store = KeyValueStore.Open(StorePath);
        Assert.Null(store.RecoveryMessage);
        // Numbers must run from 0 without gaps. A last save that was committed but not yet printed
        // may also be in the file; the test allows for that by checking only printed numbers.
        Assert.Equal(Enumerable.Range(0, printed.Count), printed);
        Assert.All(printed, i => Assert.Equal(i, store.GetInt($"k{i}", -1)));
    }
}
