/*
 * Exercises the level HUD: its texts, upgrade cards, ball bar and listeners. Started writes coins
 * and levels to UserData before the scene goes, runs one frame so the HUD has filled itself, and
 * Shown joins its eight texts into one string for a single comparison. Tests then tap cards or
 * call LevelUI and check three places that must agree: the texts, the saved values, and what the
 * levels control, namely Map.CreateBallGap and MoneyEffect.coinMultiplying. Two tests load the
 * Launch scene instead, to see the HUD as a real start-up makes it.
 */
using System.Numerics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.Tests.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class LevelUITests
{
    /// <summary>
    /// A started HUD over a spawner, with the saved values set first; without <paramref name="balls"/> there is no
    /// ball owner, so the spawner's first ball (made as soon as the HUD hands it the gap) does not come.
    /// </summary>
    private static PlayScene Started(float coins = 0, int ballLevel = 1, int speed = 1, int income = 1, bool balls = false)
    {
        var s = new PlayScene();
        if (balls) s.WithBalls(gravity: false);
        s.WithMap(new Vector3(0, 5, 0)).WithEconomy();
        // Set after the economy is added and before Go, so the HUD's first frame already works
        // from these values.
        UserData.coin.SetValue(coins);
        UserData.BallLevel.SetValue(ballLevel);
        UserData.AutoSpeed.SetValue(speed);
        UserData.Income.SetValue(income);
        s.Go();
        s.Frame();
        return s;
    }

    private static void Tap(PlayScene s, Button button) => s.Host.Tap(button.GetComponent<RectTransform>()!);

    private static string Shown(LevelUI hud) => string.Join(" | ",
        hud.ccmoney_Text!.text, hud.ccballnumber_Text!.text,
        hud.ccspeedtitlevalue_Text!.text, hud.ccspeedcoinvalue_Text!.text,
        hud.ccleveltitlevalue_Text!.text, hud.cclevelcoinvalue_Text!.text,
        hud.ccIncometitlevalue_Text!.text, hud.ccIncomecoinvalue_Text!.text);

    [Fact]
    public void A_new_player_sees_no_coins_the_first_levels_their_prices_and_an_empty_ball_bar()
    {
        using var s = Started();
        var hud = s.Hud!;
        // In Shown's order: 0 coins, 0 of 50 balls, a 15 second gap with the next speed at 10
        // coins, ball level 1 with the next at 100, and 100% income with the next at 20.
        Assert.Equal("0 | 0/50 | 15 sec | 10 | 1 | 100 | 100% | 20", Shown(hud));
        Assert.Equal(0, hud.ccmask_Rect!.rect.width);
        // A bar that was never measured would also have a mask of width 0, so the full width is
        // checked too.
        Assert.True(hud.maxProgressWidth > 0);
        Assert.Equal(15f, s.Map!.CreateBallGap);
        Assert.Equal(1f, MoneyEffect.coinMultiplying);
        Assert.All([hud.ccspeedmax!, hud.cclevelmax!, hud.ccIncomemax!], badge => Assert.False(badge.activeSelf));
    }

    [Fact]
    public void The_first_picture_after_start_up_shows_the_filled_hud_and_no_coin_of_the_coin_layer()
    {
        using var t = new GameTestHost();
        t.Host.LoadScene("Game/Scenes/Launch");
        // The frame that makes the HUD ends before its own first update; the next picture shows it as it is now.
        for (int frame = 0; LevelUI.Inst is null && frame < 10; frame++) t.Host.Frame(1f / 60f);
        // The loop gives up after ten frames, so a HUD that never comes fails on its first use
        // instead of hanging the test.
        var hud = LevelUI.Inst!;
        Assert.Equal("0 | 0/50 | 15 sec | 10 | 1 | 100 | 100% | 20", Shown(hud));
        Assert.True(hud.maxProgressWidth > 0);
        Assert.Equal(0, hud.ccmask_Rect!.rect.width);
        var layer = MoneyEffect.Inst!;
        var icons = new List<CoinIcon>();
        layer.gameObject.GetComponentsInChildren(true, icons);
        Assert.All(icons, icon => Assert.False(icon.gameObject.activeInHierarchy));
        // The check above also passes on an empty list, so the layer's own coin object is looked
        // at separately.
        Assert.False(layer.cccoin!.activeInHierarchy);
    }

    [Theory]
    [InlineData(1001, 540, 960)]
    [InlineData(1001, 1080, 1920)]
    [InlineData(1001, 400, 1000)]
    [InlineData(1001, 1280, 720)]
    [InlineData(1002, 540, 960)]
    [InlineData(1002, 1080, 1920)]
    [InlineData(1002, 400, 1000)]
    [InlineData(1002, 1280, 720)]
    public void The_settings_gear_covers_no_piece_of_the_board_in_any_window(int level, int width, int height)
    {
        using var t = new GameTestHost();
        Screen.SetSize(width, height);
        GameManger.StartLevelOverride = level;
        t.Host.LoadScene("Game/Scenes/Launch");
        t.Host.AdvanceFrames(5);
        var gearRect = LevelUI.Inst!.ccsettings_Button!.GetComponent<RectTransform>()!;
        var gear = RectTransformUtility.ScreenBounds(gearRect, Canvas.Of(gearRect.transform)!.Camera);
        // A gear of no size would cover nothing and pass everywhere, so it must measure at least
        // 40 by 40 pixels.
        Assert.True(gear.width >= 40 && gear.height >= 40, $"gear of {gear.width} × {gear.height} pixels");
        var board = Camera.main!;
        var filters = new List<MeshFilter>();
        GameManger.level!.GetComponentsInChildren(false, filters);
        // Without this an empty board would skip the loop and pass.
        Assert.NotEmpty(filters);
        // Each piece is tested by its box in local space: from its own vertices if it has any,
        // else 1 wide and 2 high for the built-in cylinder, else a unit cube.
        foreach (var filter in filters)
        {
            // Points through each piece's box, its faces included: none may land under the gear.
            var (lo, hi) = filter.sharedMesh is { vertexCount: > 0 } mesh
                ? (mesh.vertices.Aggregate(Vector3.Min), mesh.vertices.Aggregate(Vector3.Max))
                : filter.mesh == BuiltinMesh.Cylinder ? (new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f)) : (new Vector3(-0.5f), new Vector3(0.5f));
            var toWorld = filter.transform.localToWorldMatrix;
            // Eight steps give nine points per axis, 729 per piece. On a unit cube, indices 0, 4
            // and 8 land at -0.5, 0 and 0.5.
            const int steps = 8;
            for (int i = 0; i <= steps; i++)
            for (int j = 0; j <= steps; j++)
            for (int k = 0; k <= steps; k++)
            {
                var local = lo + (hi - lo) * new Vector3(i, j, k) / steps;
                // Board points go through the main camera and the gear through its canvas camera;
                // both end in screen pixels, so they can be compared.
                var p = board.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                Assert.False(gear.Contains(new Vector2(p.X, p.Y)), $"the gear covers \"{filter.gameObject.name}\" at {p}");
            }
        }
    }

    [Fact]
    public void A_tap_on_the_ball_level_card_buys_only_with_enough_coins_and_commits_coins_and_level_together()
    {
        using var s = Started(coins: 99.5f);
        var hud = s.Hud!;
        Tap(s, hud.cclevel_Button!);
        // The counter drops the fraction, so 99.5 reads "99", and the price of 100 is not met:
        // nothing is spent and the level stays.
        Assert.Equal((99.5f, 1, "99", "100"), (UserData.coin.GetFloat(), UserData.BallLevel.GetInt(), hud.ccmoney_Text!.text, hud.cclevelcoinvalue_Text!.text));

        UserData.coin.SetValue(100f);
        Tap(s, hud.cclevel_Button!);
        Assert.Equal((0f, 2, "0", "2", "500"),
            (UserData.coin.GetFloat(), UserData.BallLevel.GetInt(), hud.ccmoney_Text.text, hud.ccleveltitlevalue_Text!.text, hud.cclevelcoinvalue_Text.text));
        // The default of -1 would show if a key were missing, so these two lines prove that both
        // values reached the store and not just UserData.
        Assert.Equal(0f, s.Store.GetFloat("coin", -1));
        Assert.Equal(2, s.Store.GetInt("BallLevel", -1));
    }

    [Fact]
    public void Buying_speed_shortens_the_spawn_gap_and_shows_the_next_price()
    {
        // Ten coins are exactly the first price: a balance equal to the price is enough and leaves
        // 0. The new level takes half a second off the 15.
        using var s = Started(coins: 10);
        var hud = s.Hud!;
        Tap(s, hud.ccspeed_Button!);
        Assert.Equal((2, 0f), (UserData.AutoSpeed.GetInt(), UserData.coin.GetFloat()));
        Assert.Equal("14.5 sec", hud.ccspeedtitlevalue_Text!.text);
        Assert.Equal("20", hud.ccspeedcoinvalue_Text!.text);
        Assert.Equal(14.5f, s.Map!.CreateBallGap);
    }

    /// <summary>
    /// Each level adds five points to 100%: level 2 gives 105, level 5 gives 120, and level 50
    /// gives 100 + 49 × 5 = 345.
    /// </summary>
    [Theory]
    [InlineData(2, "105%", 1.05f, false)]
    [InlineData(5, "120%", 1.2f, false)]
    [InlineData(50, "345%", 3.45f, true)]
    public void The_income_card_shows_seven_significant_digits_and_its_badge_at_the_top(int level, string title, float multiplier, bool max)
    {
        using var s = Started(income: level);
        var hud = s.Hud!;
        Assert.Equal(title, hud.ccIncometitlevalue_Text!.text);
        Assert.Equal(multiplier, MoneyEffect.coinMultiplying);
        Assert.Equal(max, hud.ccIncomemax!.activeSelf);
        // At the top the badge takes the place of the card's lower part, and the button stops
        // reacting.
        Assert.Equal(!max, hud.ccIncomebottom!.activeSelf);
        Assert.Equal(!max, hud.ccIncome_Button!.interactable);
    }

    [Fact]
    public void At_the_top_levels_the_badges_show_the_buttons_stop_and_a_tap_spends_nothing()
    {
        using var s = Started(coins: 1_000_000, ballLevel: 10, speed: 50);
        var hud = s.Hud!;
        // The half second gained by the first purchase does not hold for every level: 49 such
        // steps would take 24.5 seconds off 15, while the top level still leaves 3.
        Assert.Equal(("10", "3 sec", 3f), (hud.ccleveltitlevalue_Text!.text, hud.ccspeedtitlevalue_Text!.text, s.Map!.CreateBallGap));
        Assert.True(hud.cclevelmax!.activeSelf && hud.ccspeedmax!.activeSelf);
        Assert.False(hud.cclevelbottom!.activeSelf || hud.ccspeedbottom!.activeSelf);
        Tap(s, hud.cclevel_Button!);
        Tap(s, hud.ccspeed_Button!);
        // Called directly to get past the disabled buttons: the purchase methods must refuse at
        // the top level themselves.
        hud.BallGrow();
        hud.AutoSpeed();
        Assert.Equal((1_000_000f, 10, 50), (UserData.coin.GetFloat(), UserData.BallLevel.GetInt(), UserData.AutoSpeed.GetInt()));
    }

    [Fact]
    public void The_ball_count_follows_the_spawner_and_the_bar_stays_within_its_width()
    {
        using var s = Started();
        var hud = s.Hud!;
        for (int i = 0; i < 37; i++) LevelUI.AddBallNumber(1);
        Assert.Equal("37/50", hud.ccballnumber_Text!.text);
        // 37 of 50 balls is 0.74 of the full width.
        Assert.Equal(0.74f * hud.maxProgressWidth, hud.ccmask_Rect!.rect.width, 3);

        // Takes the count below zero (37 - 40), where the bar stops at empty. Adding 60 then puts
        // it above 50, where the bar stops at its full width.
        LevelUI.AddBallNumber(-40);
        Assert.Equal(0, hud.ccmask_Rect.rect.width);
        LevelUI.AddBallNumber(60);
        Assert.Equal(hud.maxProgressWidth, hud.ccmask_Rect.rect.width);
    }

    [Fact]
    public void The_tap_button_spawns_a_ball_and_the_hud_counts_it_from_the_spawner()
    {
        using var s = Started(balls: true);
        var hud = s.Hud!;
        // The spawner's first ball comes as soon as it has its gap.
        Assert.Equal("1/50", hud.ccballnumber_Text!.text);
        Tap(s, hud.ccclick_Button!);
        Assert.Equal(2, s.LiveBalls().Count);
        Assert.Equal("2/50", hud.ccballnumber_Text!.text);
    }

    [Fact]
    public void A_hud_started_late_counts_the_balls_already_there_and_ignores_what_came_before_its_first_frame()
    {
        // Goes without the economy at first, so two balls exist before there is a HUD to count
        // them.
        using var s = new PlayScene().WithBalls(gravity: false).WithMap(new Vector3(0, 5, 0)).Go();
        Map.CreateBall();
        Map.CreateBall();
        s.WithEconomy();
        // If this were counted, the text below would read 2/50 instead of 3/50.
        LevelUI.AddBallNumber(-1);
        s.Frame();
        // Two made before, and the spawner's first one in the HUD's first frame.
        Assert.Equal("3/50", s.Hud!.ccballnumber_Text!.text);
    }

    [Fact]
    public void A_closed_or_destroyed_hud_leaves_no_listener_behind_and_a_second_close_does_nothing()
    {
        using var s = Started();
        // Includes the HUD's own listener, so the count must be one less once the HUD is gone.
        int before = UserData.coin.list.Count;
        LevelUI.Close();
        LevelUI.Close();
        s.Frame();
        Assert.Null(LevelUI.Inst);
        Assert.Equal(before - 1, UserData.coin.list.Count);
        // With no HUD open this call must simply do nothing.
        LevelUI.AddBallNumber(1);

        var second = LevelUI.Create();
        s.Frame();
        Assert.Equal(before, UserData.coin.list.Count);
        // Destroying the object goes round LevelUI.Close, so the listener has to be removed on
        // this path as well.
        GameObject.Destroy(second.gameObject);
        s.Frame();
        Assert.Equal(before - 1, UserData.coin.list.Count);
        // A listener left behind would now run for a destroyed HUD.
        UserData.coin.SetValue(5f);
        UserData.Income.SetValue(2);
    }
}
