/*
 * Follows a coin reward from MoneyEffect.AddCoin through its delay, burst and flight to the credit
 * in UserData.coin. Started sets the income, starts the scene and runs a frame; Flying reads the
 * icons the layer's pool has in use. An amount is normally owed, and counted in Pending, until its
 * icon lands, and the income multiplier of that moment is applied. Closing the layer or quitting
 * pays what is still owed, exactly once. Times matter throughout: without a delay an icon lands
 * after 1.5 seconds, so waits of 1.6 cover a whole trip.
 */
using System.Numerics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.UI;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;
using PixelSiege.Game.Services;
using PixelSiege.Game.Tests.Play;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class MoneyEffectTests
{
    private static PlayScene Started(int income = 1, PixelSiege.Engine.Storage.KeyValueStore? store = null)
    {
        var s = new PlayScene(store).WithEconomy();
        // Set before Go, so the multiplier is in place from the HUD's first frame.
        UserData.Income.SetValue(income);
        s.Go();
        s.Frame();
        return s;
    }

    private static LiveCollection Flying(PlayScene s) => s.Coins!.coinCache!.list;

    [Fact]
    public void A_destroyed_cube_pays_its_coin_two_seconds_later_at_the_counter()
    {
        using var s = Started();
        var at = s.Add("Cube", position: new Vector3(2, -3, 0)).transform;
        float start = s.Now;
        MoneyEffect.AddCoin(at, 1, 0.5f);
        s.Until(() => UserData.coin.GetFloat() > 0, 3, "the coin's landing");
        // 0.5 s of delay, 0.5 s of burst, 1 s of flight, to the frame.
        Assert.InRange(s.Now - start, 2f - PlayScene.Step - 1e-4f, 2f + PlayScene.Step);
        Assert.Equal(1f, UserData.coin.GetFloat());
        Assert.Equal("1", s.Hud!.ccmoney_Text!.text);
        Assert.Empty(Flying(s));
        Assert.Equal(1f, s.Store.GetFloat("coin", -1));
    }

    [Fact]
    public void An_icon_bursts_from_where_the_reward_was_earned_and_lands_on_the_counters_coin()
    {
        using var s = Started();
        var cube = s.Add("Cube", position: new Vector3(2, -3, 0)).transform;
        MoneyEffect.AddCoin(cube, 1, 0);
        // The cube is parked at once; the icon still starts where it died.
        cube.position = new Vector3(-40, 40, 0);
        s.Frame();
        var icon = Assert.Single(Flying(s)).transform;
        // Worked out from the place where the cube stood when AddCoin was called, not from where
        // it is now.
        var expected = PixelSiege.Game.Services.Api.GetZuiPosByWorldPos(s.Coins!.ui!, s.Coins.ccMoneyEffect_Rect!, new Vector3(2, -3, 0));
        var burstFrom = new Vector2(icon.localPosition.X, icon.localPosition.Y);
        // One frame of the burst has passed (at most 100 units in 30 frames on each axis).
        Assert.True(Vector2.Distance(expected, burstFrom) < 5f, $"{burstFrom} for {expected}");
        // Guards the check above: an icon left at the layer's origin would match if the expected
        // point were zero too.
        Assert.NotEqual(Vector2.Zero, expected);

        // One frame has already run, so this stops at the end of the half-second burst, when the
        // icon has grown to 1.2.
        s.Host.Advance(0.5f - PlayScene.Step);
        var burst = new Vector2(icon.localPosition.X, icon.localPosition.Y) - burstFrom;
        Assert.InRange(burst.X, -100, 99);
        Assert.InRange(burst.Y, -100, 99);
        Assert.Equal(1.2f, icon.localScale.X, 3);

        var target = s.Hud!.cccoinBgCoin_Rect!.transform.position;
        Vector3 last = default;
        s.Until(() =>
        {
            // Landing hides the icon, so its place is kept from the last frame in which it was
            // still active.
            if (icon.gameObject.activeSelf) last = icon.position;
            return UserData.coin.GetFloat() > 0;
        }, 2, "the landing");
        Assert.True(Vector3.Distance(target, last) < 2f, $"landed at {last}, counter coin at {target}");
    }

    [Fact]
    public void At_five_percent_income_twenty_coins_show_twenty_and_the_twenty_first_shows_twenty_two()
    {
        using var s = Started(income: 2);
        var at = s.Add("Cube").transform;
        for (int i = 0; i < 20; i++) MoneyEffect.AddCoin(at, 1, 0);
        s.Host.Advance(1.6f);
        // Adding 1.05 twenty times in single precision gives just under 21, and the counter drops
        // the fraction, so it shows 20. One more coin brings 22.049997, and the counter goes from
        // 20 straight to 22.
        Assert.Equal(20.999998f, UserData.coin.GetFloat());
        Assert.Equal("20", s.Hud!.ccmoney_Text!.text);
        MoneyEffect.AddCoin(at, 1, 0);
        s.Host.Advance(1.6f);
        Assert.Equal(22.049997f, UserData.coin.GetFloat());
        Assert.Equal("22", s.Hud.ccmoney_Text.text);
    }

    [Fact]
    public void Icons_in_flight_credit_the_income_bought_while_they_fly()
    {
        using var s = Started();
        UserData.coin.SetValue(20f);
        var at = s.Add("Cube").transform;
        for (int i = 0; i < 3; i++) MoneyEffect.AddCoin(at, 1, 0);
        // After 0.7 seconds the burst is over and no icon has landed, so the purchase falls in
        // mid-flight. It spends all 20 coins, and the three icons then pay 1.05 each although they
        // set off at 100% income.
        s.Host.Advance(0.7f);
        s.Host.Tap(s.Hud!.ccIncome_Button!.GetComponent<RectTransform>()!);
        Assert.Equal((2, 0f), (UserData.Income.GetInt(), UserData.coin.GetFloat()));
        s.Host.Advance(1f);
        Assert.Equal(3 * 1.05f, UserData.coin.GetFloat(), 5);
    }

    [Fact]
    public void A_gear_cleared_with_three_hit_points_sends_three_icons_and_three_credits()
    {
        using var s = new PlayScene().WithCannon().WithGears().WithEconomy().Go();
        s.Frame();
        GearGroup.Create(s.Cannon!.ShotOf(3));
        s.Frame();
        GearGroup.Stop();
        GearGroup.Clear(true);
        // Clearing the gear pays nothing by itself; the coins come only with the icons.
        Assert.Equal(0f, UserData.coin.GetFloat());
        s.Frame();
        Assert.Equal(3, Flying(s).Count);
        s.Host.Advance(1.5f);
        Assert.Equal(3f, UserData.coin.GetFloat());
        Assert.Empty(Flying(s));
    }

    [Fact]
    public void Icons_fly_over_the_hud_without_taking_its_clicks()
    {
        using var s = new PlayScene().WithEconomy();
        // Even an icon whose template would catch the pointer.
        foreach (var name in new[] { "coin", "coinIcon" })
        {
            var go = PixelSiege.Framework.VelaUtils.FindGameObjectByNameInAllChildren(s.Coins!.gameObject, name)!;
            (go.GetComponent<Image>() ?? go.AddComponent<Image>()).raycastTarget = true;
        }
        // The images are made to catch the pointer before the scene goes, so the layer starts with
        // that setting and has to deal with it.
        s.Go();
        s.Frame();
        UserData.coin.SetValue(10f);
        var speed = s.Hud!.ccspeed_Button!.GetComponent<RectTransform>()!;
        // Puts an icon right on the speed button. The 10 coins are exactly the price, so reaching
        // level 2 shows that the tap got through.
        var sitting = s.Coins!.coinCache!.Create(true)!;
        sitting.transform.position = speed.transform.position;
        s.Host.Tap(speed);
        Assert.Equal(2, UserData.AutoSpeed.GetInt());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1080, 1920)]
    public void In_any_window_an_icon_starts_over_the_cube_and_lands_on_the_counters_coin(int width, int height)
    {
        using var s = Started();
        // The window changes after the layer has started, so the frame that follows must bring
        // icons and target to the new size.
        Screen.SetSize(width, height);
        s.Frame();
        var cube = s.Add("Cube", position: new Vector3(3, -4, 0)).transform;
        MoneyEffect.AddCoin(cube, 1, 0);
        s.Frame();
        var icon = Assert.Single(Flying(s)).transform;
        var onScreen = Camera.main!.WorldToScreenPoint(cube.position);
        var iconOnScreen = s.Coins!.ui!.WorldToScreenPoint(icon.position);
        // The smaller ratio to 1080 by 1920 sets the scale: 540 by 960 gives 0.5, so the tolerance
        // below is 5 × 0.5 + 0.5 = 3 pixels.
        float pixelsPerUnit = MathF.Min(width / 1080f, height / 1920f);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(iconOnScreen.X, iconOnScreen.Y)) < 5 * pixelsPerUnit + 0.5f,
            $"icon at {iconOnScreen}, cube at {onScreen}");
        Assert.Equal(s.Hud!.cccoinBgCoin_Rect!.transform.position, s.Coins.cctarget!.transform.position);
    }

    [Fact]
    public void Without_a_usable_layer_a_reward_is_credited_at_once()
    {
        using var s = new PlayScene().WithEconomy().Go();
        var at = s.Add("Cube").transform;
        // Before the layer's first frame its pool is there already: the reward waits for it and flies.
        MoneyEffect.AddCoin(at, 2, 0.5f);
        Assert.Equal((0f, 1), (UserData.coin.GetFloat(), s.Coins!.Pending));
        s.Until(() => UserData.coin.GetFloat() > 0, 3, "the early reward's landing");
        Assert.Equal(2f, UserData.coin.GetFloat());
        // An inactive layer cannot fly an icon, so the next reward skips even its delay and is
        // both credited and stored at once.
        s.Coins.gameObject.SetActive(false);
        MoneyEffect.AddCoin(at, 1, 0.5f);
        Assert.Equal(3f, UserData.coin.GetFloat());
        Assert.Equal(3f, s.Store.GetFloat("coin", -1));
    }

    [Fact]
    public void Rewards_still_waiting_or_flying_when_the_run_ends_or_the_layer_goes_are_credited_once()
    {
        using var s = Started();
        var at = s.Add("Cube").transform;
        MoneyEffect.AddCoin(at, 1, 0.5f);
        MoneyEffect.AddCoin(at, 1, 0);
        // After 0.3 seconds the first reward is still in its delay and the second is on its way;
        // Pending counts both.
        s.Host.Advance(0.3f);
        Assert.Equal(2, s.Coins!.Pending);
        s.Host.Quit();
        Assert.Equal(2f, UserData.coin.GetFloat());
        Assert.Equal(2f, s.Store.GetFloat("coin", -1));
        Assert.Equal(0, s.Coins.Pending);
        // A second quit must not pay again. The final 3 proves it: 2 from the first quit and 1
        // from the close.
        s.Host.Quit();
        MoneyEffect.AddCoin(at, 1, 0);
        MoneyEffect.Close();
        s.Frame();
        Assert.Equal(3f, UserData.coin.GetFloat());
    }

    [Fact]
    public void Icons_landing_while_a_later_one_flies_leave_exactly_that_one_owed()
    {
        using var s = Started();
        // Different powers of ten make the total tell which icons have paid: 111 means the first
        // three and not the fourth.
        var at = s.Add("Cube").transform;
        // 1, 10 and 100 take off together; the 1000 a little later. The first three land, the 1000 is still flying.
        MoneyEffect.AddCoin(at, 1, 0);
        MoneyEffect.AddCoin(at, 10, 0);
        MoneyEffect.AddCoin(at, 100, 0);
        s.Host.Advance(0.4f);
        MoneyEffect.AddCoin(at, 1000, 0);
        s.Until(() => UserData.coin.GetFloat() > 0, 2, "the first landings");
        Assert.Equal(111f, UserData.coin.GetFloat());
        Assert.Equal(1, s.Coins!.Pending);
        // Closing pays the icon in flight; 1111 shows that it was paid once and the landed ones
        // were not paid again.
        MoneyEffect.Close();
        s.Frame();
        Assert.Equal(1111f, UserData.coin.GetFloat());
    }

    [Fact]
    public void The_layer_makes_icons_ahead_from_the_level_load_so_five_hundred_at_once_copy_none_and_leave_in_two_frames()
    {
        using var s = Started();
        var pool = s.Coins!.coinCache!;
        // The spare icons are made over several frames, so the test waits for the full number
        // before asking for them all.
        s.Until(() => pool.Spares >= MoneyEffect.Ahead, 3, "icons made ahead");
        var at = s.Add("Cube").transform;
        for (int i = 0; i < MoneyEffect.Ahead; i++) MoneyEffect.AddCoin(at, 1, 0);
        // Taken after the requests but before the next frame, so later growth can be told from
        // what the pool already had.
        int owned = pool.Count;
        var flying = new List<int>();
        for (int f = 0; f < 3; f++)
        {
            s.Frame();
            flying.Add(pool.list.Count);
        }
        // The first frame releases only its limit of bursts and the second the rest. Nothing lands
        // within three frames, so the third shows the same number.
        Assert.Equal([MoneyEffect.BurstsPerFrame, MoneyEffect.Ahead, MoneyEffect.Ahead], flying);
        // What the pool owns now beyond what it had is the growth's next copies ahead, not copies made by the bursts.
        Assert.InRange(pool.Count - owned, 0, 3 * PoolGrowth.CopiesPerFrame);
        Assert.True(pool.Spares > 0, "the bursts took every icon made ahead and more");
    }

    [Fact]
    public void Five_hundred_icons_landing_together_are_all_committed_and_a_stream_makes_no_new_icons_once_the_pool_has_grown()
    {
        using var s = Started();
        var at = s.Add("Cube").transform;
        for (int i = 0; i < 500; i++) MoneyEffect.AddCoin(at, 1, 0);
        s.Host.Advance(1.6f);
        Assert.Equal(500f, UserData.coin.GetFloat());
        Assert.Equal(500f, s.Store.GetFloat("coin", -1));
        Assert.False(s.Store.HasUnsavedChanges);
        // After 1.6 seconds all 500 icons are back, so a second wave of the same size must reuse
        // them and leave this count unchanged.
        int made = s.Coins!.coinCache!.cacheList.Count;
        for (int i = 0; i < 500; i++) MoneyEffect.AddCoin(at, 1, 0);
        s.Host.Advance(1.6f);
        Assert.Equal(made, s.Coins.coinCache.cacheList.Count);
        Assert.Equal(1000f, UserData.coin.GetFloat());
    }
}
