/*
 * Plays a level to its result screen through real frames and checks what the screen saves, shows
 * and starts next. Shown starts the level with GameManger, asks DelayDoSomeThing for the result
 * after half a second, and returns the host with the open screen. The host comes back undisposed,
 * so each caller takes it over with a using. The tests then tap buttons and read static state
 * (GameManger, UserData, GameResult.Inst, LevelUI.Inst), which is why the class joins the shared
 * collection and does not run beside others in it.
 */
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Framework;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class GameResultTests
{
    /// <summary>A level started through level progression (HUD, coin layer, map), then the result screen shown for it.</summary>
    private static (GameTestHost, GameResult) Shown(int level, bool win)
    {
        var t = new GameTestHost().WithCanvas();
        new GameObject("DelayDoSomeThing").AddComponent<DelayDoSomeThing>();
        GameManger.StartLevelOverride = level;
        GameManger.Init();
        t.Host.Frame(1f / 60f);
        bool called = false;
        DelayDoSomeThing.ShowGameResult(win, 0.5f, () => called = true);
        t.Host.Advance(0.5f);
        // Failing here points at the delay itself; otherwise a late result would only show up as a
        // null screen in the caller.
        Assert.True(called);
        t.Host.Frame(1f / 60f);
        return (t, GameResult.Inst!);
    }

    private static void Tap(GameTestHost t, Button? button) => t.Host.Tap(button!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Winning 1001 saves 1002 and leaves the pass count at 0. Winning 1002 saves 1003 and counts
    /// one pass, yet next plays 1001 again, so the saved number may lie past the level that is
    /// played.
    /// </summary>
    [Theory]
    [InlineData(1001, 1002, 0, 1002)]
    [InlineData(1002, 1003, 1, 1001)]
    public void A_won_level_is_recorded_shows_the_win_group_and_next_goes_on(int level, int stored, int passes, int next)
    {
        var (t, screen) = Shown(level, win: true);
        using var _ = t;
        // Read before any tap: the win is saved by the time the screen is up, whichever button
        // follows.
        Assert.Equal((stored, stored, passes), (UserData.LevelId.GetInt(), UserData.PassMaxLevelId.GetInt(), UserData.PassAllNum.GetInt()));
        Assert.True(screen.ccwin!.activeSelf);
        Assert.False(screen.ccfail!.activeSelf);
        Assert.Null(LevelUI.Inst);
        // Level 1001 is reported as "level001". Only the last event is read, so earlier ones do
        // not matter.
        Assert.Equal((ProgressionStatus.Complete, $"level{level - 1000:000}"), (t.Analytics.Progressions[^1].status, t.Analytics.Progressions[^1].progression));

        Tap(t, screen.ccnext_Button);
        Assert.Equal(next, GameManger.LevelId);
        Assert.Null(GameResult.Inst);
        Assert.NotNull(LevelUI.Inst);
        Assert.NotNull(MoneyEffect.Inst);
    }

    [Fact]
    public void Replay_after_a_win_plays_the_same_level_again()
    {
        var (t, screen) = Shown(1001, win: true);
        using var _ = t;
        Tap(t, screen.ccwinreplay_Button);
        // The win has already saved 1002, so the replay has to use the level just played and not
        // the saved one.
        Assert.Equal(1001, GameManger.LevelId);
        Assert.StartsWith("map1", GameManger.level!.name, StringComparison.Ordinal);
        Assert.Null(GameResult.Inst);
    }

    [Fact]
    public void A_lost_level_records_nothing_and_offers_only_a_replay()
    {
        var (t, screen) = Shown(1001, win: false);
        using var _ = t;
        // Asks the store for the key itself, since a default returned by UserData could hide a
        // write.
        Assert.False(t.Store.HasKey("LevelId"));
        Assert.Equal(0, UserData.PassMaxLevelId.GetInt());
        Assert.True(screen.ccfail!.activeSelf);
        Assert.False(screen.ccwin!.activeSelf);
        // On a loss the win group's buttons are not only hidden but have no listener, so nothing
        // could move the player on.
        Assert.Equal(0, screen.ccnext_Button!.onClick.listenerCount);
        Assert.Equal(0, screen.ccwinreplay_Button!.onClick.listenerCount);
        Assert.Equal(ProgressionStatus.Fail, t.Analytics.Progressions[^1].status);
        Tap(t, screen.ccfailreplay_Button);
        Assert.Equal(1001, GameManger.LevelId);
        Assert.Null(GameResult.Inst);
    }

    [Theory]
    [InlineData(true, "winpanel", new[] { "@1004", "winstar", "nextbg", "wineplaybg" }, 540, 960)]
    [InlineData(true, "winpanel", new[] { "@1004", "winstar", "nextbg", "wineplaybg" }, 1280, 720)]
    [InlineData(false, "failpanel", new[] { "@1002", "sign", "failreplaybg" }, 540, 960)]
    [InlineData(false, "failpanel", new[] { "@1002", "sign", "failreplaybg" }, 1280, 720)]
    public void Every_piece_of_a_group_sits_on_its_panel(bool win, string panel, string[] pieces, int width, int height)
    {
        var (t, screen) = Shown(1001, win);
        using var _ = t;
        Screen.SetSize(width, height);
        // The window changed size after the screen was shown, so a frame runs before any bounds
        // are measured.
        t.Host.Frame(1f / 60f);
        var camera = Canvas.Of(screen.transform)!.Camera;
        Rect Bounds(string name) => RectTransformUtility.ScreenBounds(
            VelaUtils.FindGameObjectByNameInAllChildren(screen.gameObject, name)!.GetComponent<RectTransform>()!, camera);
        var back = Bounds(panel);
        foreach (var piece in pieces)
        {
            var p = Bounds(piece);
            // Touching edges count as inside; both boxes are in screen pixels through the same
            // camera.
            Assert.True(p.x >= back.x && p.y >= back.y && p.xMax <= back.xMax && p.yMax <= back.yMax,
                $"\"{piece}\" at {p} leaves \"{panel}\" at {back}");
        }
    }

    [Fact]
    public void A_second_screen_asked_for_while_one_is_up_is_the_one_up()
    {
        var (t, screen) = Shown(1001, win: true);
        using var _ = t;
        // The open screen is returned and the new argument ignored: it was won, and stays won
        // after Create(false).
        Assert.Same(screen, GameResult.Create(false));
        Assert.True(screen.iswin);
        GameResult.Close();
        // The second call finds no screen and must do nothing.
        GameResult.Close();
        Assert.Null(GameResult.Inst);
    }

    [Fact]
    public void Without_a_callback_the_screen_is_shown_all_the_same()
    {
        using var t = new GameTestHost().WithCanvas();
        new GameObject("DelayDoSomeThing").AddComponent<DelayDoSomeThing>();
        DelayDoSomeThing.ShowGameResult(false, 1f, null);
        t.Host.Advance(1f);
        Assert.NotNull(GameResult.Inst);
        Assert.False(GameResult.Inst.iswin);
    }
}
