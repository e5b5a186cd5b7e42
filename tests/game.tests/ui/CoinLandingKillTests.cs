using System.Globalization;
using PixelSiege.Engine.Storage;
using PixelSiege.Engine.Tests.Storage;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.UI;

/// <summary>The coins of a running game, killed (SIGKILL) in the middle of a stream of landings.</summary>
public sealed class CoinLandingKillTests : IDisposable
{
    private const int PerFrame = 5;
    private readonly string killed = Directory.CreateTempSubdirectory("pixelsiege-coinkill-").FullName;
    private readonly string whole = Directory.CreateTempSubdirectory("pixelsiege-coinrun-").FullName;

    public void Dispose()
    {
        Directory.Delete(killed, recursive: true);
        Directory.Delete(whole, recursive: true);
    }

    [Theory]
    // Coins start landing 1.5 s (90 frames) after the first are paid.
    [InlineData(120)]
    [InlineData(400)]
    public async Task The_reopened_save_holds_the_coins_of_every_finished_frame_and_none_twice(int framesBeforeKill)
    {
        var printed = new List<float>();
        using (var probe = ProbeProcess.Start("coins", killed, "1000000", PerFrame.ToString(CultureInfo.InvariantCulture)))
        {
            while (printed.Count < framesBeforeKill) printed.Add(Parse(await probe.ExpectLineAsync()));
            await probe.KillAsync();
            // Lines still in the pipe were printed after their frame ended, so they count too.
            while (await probe.ReadLineAsync() is { } line) printed.Add(Parse(line));
        }
        Assert.True(printed[^1] > printed[framesBeforeKill - 100], "no coins were landing when the game was killed");

        // The same play to one frame past the kill, uninterrupted: the coins after each of its frames.
        var frames = new List<float>();
        using (var probe = ProbeProcess.Start("coins", whole, (printed.Count + 1).ToString(CultureInfo.InvariantCulture), PerFrame.ToString(CultureInfo.InvariantCulture)))
        {
            while (await probe.ReadLineAsync() is { } line) frames.Add(Parse(line));
            Assert.Equal(0, (await probe.WaitForExitAsync()).ExitCode);
        }
        Assert.Equal(printed, frames[..printed.Count]);

        // Every landing of a finished frame is in the store; the frame the kill cut may be in it whole, never in part.
        using var store = KeyValueStore.Open(DataFolder.ProfileStorePath(killed));
        float stored = store.GetFloat("coin", -1);
        Assert.Contains(stored, (float[])[printed[^1], frames[printed.Count]]);
    }

    private static float Parse(string line) => float.Parse(line, CultureInfo.InvariantCulture);
}
