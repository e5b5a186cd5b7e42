/*
 * Checks how a saved window placement is fitted to a monitor with ClampTo, and how it goes through
 * the key-value store with Save and Load.
 */
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Raylib.Tests;

public class WindowPlacementTests
{
    // A 1920 × 1080 monitor; the second table rows put it to the right of another one.
    [Theory]
    [InlineData(0, 100, 100, 540, 960, 100, 100, 540, 960)]
    [InlineData(0, 1700, 50, 540, 960, 1380, 50, 540, 960)]
    [InlineData(0, -300, -40, 540, 960, 0, 0, 540, 960)]
    [InlineData(0, 10, 10, 2560, 1440, 0, 0, 1920, 1080)]
    [InlineData(0, 10, 10, 100, 50, 10, 10, 320, 320)]
    [InlineData(1920, 100, 100, 540, 960, 1920, 100, 540, 960)]
    [InlineData(1920, 4000, 900, 540, 960, 3300, 120, 540, 960)]
    public void A_remembered_window_comes_back_whole_on_the_monitor_and_no_smaller_than_the_minimum(
        int monitorX, int x, int y, int width, int height, int wantX, int wantY, int wantWidth, int wantHeight)
    {
        // The size is settled first, since the position's limit depends on it: x 1700 with width
        // 540 becomes 1920 - 540 = 1380, and on the monitor at 1920, x 4000 becomes 1920 + 1380 =
        // 3300.
        var placed = new WindowPlacement(x, y, width, height, true).ClampTo(monitorX, 0, 1920, 1080, 320, 320);
        Assert.Equal(new WindowPlacement(wantX, wantY, wantWidth, wantHeight, true), placed);
    }

    [Fact]
    public void A_monitor_smaller_than_the_minimum_still_holds_the_whole_window()
    {
        // The monitor's size wins over the 320 minimum, and a window filling it leaves 0 as the
        // only position.
        var placed = new WindowPlacement(50, 50, 540, 960, false).ClampTo(0, 0, 300, 200, 320, 320);
        Assert.Equal(new WindowPlacement(0, 0, 300, 200, false), placed);
    }

    [Fact]
    public void A_placement_is_kept_in_the_store_and_a_partial_one_is_not_taken()
    {
        using var store = KeyValueStore.InMemory();
        Assert.Null(WindowPlacement.Load(store));

        var saved = new WindowPlacement(-1200, 40, 700, 900, true);
        saved.Save(store);
        Assert.Equal(saved, WindowPlacement.Load(store));

        // One missing key makes the whole load null, with no default put in its place.
        store.DeleteKey("Window.Height");
        Assert.Null(WindowPlacement.Load(store));
    }
}
