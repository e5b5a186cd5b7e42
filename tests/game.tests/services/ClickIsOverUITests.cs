/*
 * Moves the test host's pointer and touch over a small canvas and checks what ClickIsOverUI
 * answers and which hits it leaves in its results list. Input is set first and a frame is run
 * before each query, so that the query sees it. The list is kept per thread, which the second test
 * checks.
 */
using System.Numerics;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Services;
using PixelSiege.Game.Tests.UI;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class ClickIsOverUITests
{
    [Fact]
    public void Only_a_touch_over_a_raycast_target_counts_and_a_bare_mouse_pointer_does_not()
    {
        using var t = new GameTestHost();
        var canvas = UICanvas.Make();
        UICanvas.Add<Button>(canvas, "button", new(0, 300), new(300, 150));
        var hidden = UICanvas.Add<Image>(canvas, "hidden", new(0, -300), new(300, 150));
        hidden.raycastTarget = false;
        t.Host.AdvanceFrames(1);
        var over = UICanvas.ScreenOf(canvas, new(0, 300));

        // Same spot as the touch below, with y flipped against a height of 960, so the False comes
        // from the missing touch and not from a miss.
        t.Host.Input.PointerPosition = new Vector2(over.X, 960 - over.Y);
        t.Host.AdvanceFrames(1);
        Assert.False(ClickIsOverUI.IsPointerOverUIObject());

        t.Host.Input.SetTouch(true, over);
        t.Host.AdvanceFrames(1);
        Assert.True(ClickIsOverUI.IsPointerOverUIObject());
        Assert.Equal("button", Assert.Single(ClickIsOverUI.results).gameObject.name);

        // The first point hits neither element and the second is where the hidden image was
        // placed; both must also empty the results left by the earlier hit.
        foreach (var elsewhere in new Vector2[] { new(0, 0), new(0, -300) })
        {
            t.Host.Input.SetTouch(true, UICanvas.ScreenOf(canvas, elsewhere));
            t.Host.AdvanceFrames(1);
            Assert.False(ClickIsOverUI.IsPointerOverUIObject());
            Assert.Empty(ClickIsOverUI.results);
        }
    }

    [Fact]
    public void Each_thread_keeps_its_own_results()
    {
        var mine = ClickIsOverUI.results;
        List<RaycastResult>? theirs = null;
        var thread = new Thread(() => theirs = ClickIsOverUI.results);
        thread.Start();
        // Join ensures that the assignment to theirs has happened before it is read here.
        thread.Join();
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.Same(mine, ClickIsOverUI.results);
    }
}
