/*
 * Follows the level flow from stored player data to the map that is built and the progression
 * event that is reported. GameManger.Init picks a level from UserData, NextLevel moves on and
 * wraps, and Replay builds the same level again; UserData.FinishLevel has to come before NextLevel
 * when a win should be stored. The long test runs this over two hosts sharing one save file, the
 * shorter ones set up a single situation each. The last three load or build scenes and let frames
 * run, so the game starts itself.
 */
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Analytics;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class GameMangerTests
{
    /// <summary>
    /// Counts scene roots by the start of their name, so a suffix on a built map does not matter.
    /// Destroyed objects are left out through IsAlive.
    /// </summary>
    private static int LiveMaps(string name) =>
        GameHost.Current!.Scenes.Roots.Count(r => r.IsAlive && r.name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>
    /// Compares the level being played, the three stored values and the map. The played and stored
    /// levels are separate arguments because they differ after the last level: 1001 is played while
    /// 1003 is stored.
    /// </summary>
    private static void AssertStep(GameTestHost t, int levelId, int storedLevelId, int passMax, int passAll, int map)
    {
        Assert.Equal(levelId, GameManger.LevelId);
        Assert.Equal(storedLevelId, UserData.LevelId.GetInt());
        Assert.Equal(passMax, UserData.PassMaxLevelId.GetInt());
        Assert.Equal(passAll, UserData.PassAllNum.GetInt());
        Assert.StartsWith("map" + map, GameManger.level!.name, StringComparison.Ordinal);
        // The replaced map is destroyed at the end of the frame.
        t.Host.Frame(1f / 60f);
        Assert.Equal(1, LiveMaps("map" + map));
        // With maps 1 and 2 only, 3 - map names the other one: 2 for map 1, and 1 for map 2. None
        // of it may be left.
        Assert.Equal(0, LiveMaps("map" + (3 - map)));
    }

    [Fact]
    public void The_stored_level_values_evolve_over_wins_restarts_and_replays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pixelsiege-levels-" + Guid.NewGuid().ToString("N"));
        var file = DataFolder.ProfileStorePath(dir);
        try
        {
            using (var t = new GameTestHost(KeyValueStore.Open(file)).WithCanvas())
            {
                GameManger.Init();
                Assert.Equal(1002, GameManger.MaxLevelId);
                // Init writes PassAllNum on a fresh store but leaves LevelId unwritten, so the
                // 1001 checked next is the declared default.
                Assert.True(t.Store.HasKey("PassAllNum"));
                Assert.False(t.Store.HasKey("LevelId"));
                AssertStep(t, 1001, 1001, 0, 0, map: 1);

                // A win is recorded as the number of the level after it, here 1002, which raises
                // both the stored level and the highest level.
                UserData.FinishLevel(GameManger.LevelId + 1);
                GameManger.NextLevel();
                AssertStep(t, 1002, 1002, 1002, 0, map: 2);

                UserData.FinishLevel(GameManger.LevelId + 1);
                GameManger.NextLevel();
                // Finishing 1002 stores 1003, beyond the last level, and counts one full pass.
                // Play wraps to 1001 while the stored numbers stay at 1003.
                AssertStep(t, 1001, 1003, 1003, 1, map: 1);
                // The reported names keep counting over a wrap: one pass of two levels plus level
                // 1 gives level003, although map 1 is played again.
                Assert.Equal(["level001", "level002", "level003"], t.Analytics.Progressions.Select(p => p.progression));
            }

            using (var t = new GameTestHost(KeyValueStore.Open(file)).WithCanvas())
            {
                // What play stored, past the last level too, is playable as it is.
                Assert.Null(UserData.RepairStored());
                GameManger.Init();
                // A stored 1003 leads to level 1001 after a restart, and loading it does not count
                // another pass.
                AssertStep(t, 1001, 1003, 1003, 1, map: 1);

                GameManger.Replay();
                AssertStep(t, 1001, 1003, 1003, 1, map: 1);

                UserData.FinishLevel(GameManger.LevelId + 1);
                GameManger.NextLevel();
                // The stored level goes back from 1003 to 1002, as it follows the level just
                // finished. The highest level and the pass count do not move, because 1002 is not
                // above 1003.
                AssertStep(t, 1002, 1002, 1003, 1, map: 2);
                // Init and Replay both report level003. One earlier pass of two levels plus level
                // 2 then makes level004.
                Assert.Equal(["level003", "level003", "level004"], t.Analytics.Progressions.Select(p => p.progression));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Two rules meet in these rows. Below 1002 the highest level decides the level and the pass
    /// count is cleared; from 1002 on the stored level decides, and one past the end starts at
    /// 1001. The row with 1005 and 1002 shows that the highest level no longer matters there.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1001, true)]          // fresh store
    [InlineData(1002, 1002, 1002, false)]      // last level reached, not passed
    [InlineData(1001, 1002, 1001, true)]       // below the last level: the highest level reached wins
    [InlineData(1003, 1003, 1001, false)]      // stored level beyond the last one
    [InlineData(1005, 1002, 1002, false)]
    public void Init_picks_the_level_from_the_player_data(int passMax, int? storedLevel, int levelId, bool passAllCleared)
    {
        using var t = new GameTestHost().WithCanvas();
        UserData.PassMaxLevelId.SetValue(passMax);
        if (storedLevel is { } s) UserData.LevelId.SetValue(s);
        // A count other than 0 is stored first, so a cleared count can be told from one left
        // alone.
        UserData.PassAllNum.SetValue(3);
        GameManger.Init();
        Assert.Equal(levelId, GameManger.LevelId);
        Assert.Equal(passAllCleared ? 0 : 3, UserData.PassAllNum.GetInt());
        // Single also rules out a second start event from the same Init.
        Assert.Equal((ProgressionStatus.Start, GameAnalyticsHelper.LevelName()), Assert.Single(t.Analytics.Progressions));
    }

    [Theory]
    [InlineData(1001, 1002)]
    [InlineData(1002, 1001)]
    public void NextLevel_adds_one_and_wraps_after_the_last(int from, int to)
    {
        using var t = new GameTestHost().WithCanvas();
        // Init is not called here, so the last level has to be set by hand for NextLevel to know
        // where to wrap.
        GameManger.MaxLevelId = 1002;
        GameManger.LevelId = from;
        GameManger.NextLevel();
        Assert.Equal(to, GameManger.LevelId);
    }

    [Fact]
    public void Replay_rebuilds_the_map_and_reports_the_same_level_again()
    {
        using var t = new GameTestHost().WithCanvas();
        GameManger.Init();
        var before = GameManger.level!;
        GameManger.Replay();
        // The new map is in place as soon as Replay returns, while the old one lives until the
        // frame ends; hence the frame before the checks that follow.
        Assert.NotSame(before, GameManger.level);
        t.Host.Frame(1f / 60f);
        Assert.False(before.IsAlive);
        Assert.Equal(1, LiveMaps("map1"));
        Assert.Equal(2, t.Analytics.Progressions.Count);
        Assert.Equal(t.Analytics.Progressions[0], t.Analytics.Progressions[1]);
    }

    [Fact]
    public void The_start_level_option_overrides_the_stored_level()
    {
        using var t = new GameTestHost().WithCanvas();
        // The override must be set before Init, which is where the level is chosen. A fresh store
        // alone would give 1001.
        GameManger.StartLevelOverride = 1002;
        GameManger.Init();
        Assert.Equal(1002, GameManger.LevelId);
        Assert.StartsWith("map2", GameManger.level!.name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_test_scene_only_looks_the_level_up()
    {
        using var t = new GameTestHost().WithCanvas();
        // IsTest is set before the first frame runs, and the checks after that frame show a scene
        // that finds its level row but builds no map, reports nothing and writes no pass count.
        new GameObject("GameScene").AddComponent<GameScene>().IsTest = true;
        t.Host.Frame(1f / 60f);
        Assert.Equal(1005, GameManger.MaxLevelId);
        Assert.Equal("1001", GameManger.levelTmp?.key);
        Assert.Null(GameManger.level);
        Assert.Empty(t.Analytics.Progressions);
        Assert.False(t.Store.HasKey("PassAllNum"));
    }

    [Fact]
    public void The_start_up_scene_leads_into_the_game_scene_and_its_first_level()
    {
        using var t = new GameTestHost().WithCanvas();
        t.Host.LoadScene("Game/Scenes/Launch");
        // Loading Launch only begins the chain; within these three frames it has to reach the game
        // scene and build the first map.
        t.Host.AdvanceFrames(3);
        Assert.Equal("Game/Scenes/GameScene", SceneManager.activeScenePath);
        Assert.NotNull(Framework.VelaApplication.AppInstance);
        Assert.True(Framework.VelaApplication.AppInstance!.IsAlive);
        Assert.NotNull(DelayDoSomeThing.Inst);
        Assert.Equal(1, LiveMaps("map1"));
        Assert.Equal((ProgressionStatus.Start, "level001"), Assert.Single(t.Analytics.Progressions));
        // Either state will do: set-up has finished, or it is still waiting to complete.
        Assert.True(FaceBookEvent.IsFinish() || t.Analytics.InitializePending);
        Assert.Equal("bg", Framework.VelaSound2D.s_instance!.BackgroundSource!.clip?.name);
    }

    [Fact]
    public void The_game_scene_grows_its_pools_for_the_largest_figure_and_a_full_volley_in_its_first_two_seconds()
    {
        using var t = new GameTestHost();
        t.Host.LoadScene("Game/Scenes/Launch");
        t.Host.AdvanceFrames(120);
        int largest = Enemy.LargestFigure();
        // Makes sure the next check means something: the largest figure needs more cubes than the
        // current enemy holds, so a pool sized for the current one would be too small.
        Assert.True(largest > Enemy.Inst!.cubeList.Count, $"largest figure {largest} cubes");
        Assert.True(CubeGroup.Inst!.Cache!.Count >= largest, $"{CubeGroup.Inst.Cache.Count} cubes pooled");
        Assert.True(MissileGroup.Inst!.cache!.Count >= MissileGroup.Ahead, $"{MissileGroup.Inst.cache.Count} missiles pooled");
        Assert.True(GearGroup.Inst!.cache!.Count >= GearGroup.Ahead);
        Assert.True(EffectGroup.Inst!.sparkCache!.Count >= EffectGroup.SparksAhead);
    }
}
