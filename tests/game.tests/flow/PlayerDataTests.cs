/*
 * Fixes the rules of the stored player values and of the settings cache. UserData holds static
 * DataHelp values, each tied to a key in the store of the current GameTestHost: reads fall back to
 * a default, and stores write, flush and then notify listeners. GameSetting keeps its own static
 * cache in front of the same store. A host must therefore be built before any value is touched,
 * and the collection attribute keeps these tests from running beside others that use the same
 * statics.
 */
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class PlayerDataTests
{
    [Fact]
    public void A_fresh_store_reads_the_declared_defaults()
    {
        using var t = new GameTestHost();
        Assert.Equal(1001, UserData.LevelId.GetInt());
        Assert.Equal(0, UserData.PassMaxLevelId.GetInt());
        Assert.Equal(0, UserData.PassAllNum.GetInt());
        Assert.Equal(0f, UserData.coin.GetFloat());
        Assert.All(new[] { UserData.BallLevel, UserData.AutoSpeed, UserData.Income, UserData.enemy, UserData.enemyHp }, v => Assert.Equal(1, v.GetInt()));
        // Reading a default does not write it, so a fresh save stays without the key until
        // something is stored.
        Assert.False(t.Store.HasKey("LevelId"));
    }

    [Fact]
    public void Every_store_notifies_once_per_registration_even_when_unchanged_and_is_flushed()
    {
        using var t = new GameTestHost();
        int calls = 0;
        void Listener() => calls++;
        UserData.BallLevel.AddAction(Listener, false);
        // Registering the same method twice is kept as two entries, which is why one store below
        // raises the count by two.
        UserData.BallLevel.AddAction(Listener, false);
        // The value is already 1 by default. The store still notifies and still writes the key, as
        // the fallback of -1 further down would show if it did not.
        UserData.BallLevel.SetValue(1);
        Assert.Equal(2, calls);
        Assert.Equal(1, t.Store.GetInt("BallLevel", -1));

        // Removes one of the two entries, so the next store adds one call: 2 becomes 3.
        UserData.BallLevel.RemoveAction(Listener);
        UserData.BallLevel.SetValue(1);
        Assert.Equal(3, calls);
        UserData.BallLevel.RemoveAction(Listener);
        // By now the list holds no such listener; removing it again has no effect and does not
        // throw.
        UserData.BallLevel.RemoveAction(Listener);
        UserData.BallLevel.SetValue(2);
        Assert.Equal(3, calls);
        Assert.Equal(2, UserData.BallLevel.GetInt());
    }

    /// <summary>
    /// The flag adds one call at registration and changes nothing about later stores: 1 then 2 with
    /// it, 0 then 1 without.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 0, 1)]
    public void AddAction_calls_now_only_when_asked(bool nowAction, int callsAfterAdd, int callsAfterStore)
    {
        using var t = new GameTestHost();
        int calls = 0;
        UserData.coin.AddAction(() => calls++, nowAction);
        Assert.Equal(callsAfterAdd, calls);
        UserData.coin.AddValue(5f);
        Assert.Equal(callsAfterStore, calls);
    }

    [Theory]
    [InlineData(100f, 100f, true, 0f)]
    [InlineData(100f, 101f, false, 100f)]
    [InlineData(0f, 0f, true, 0f)]
    public void Cost_of_coins(float balance, float cost, bool paid, float left)
    {
        using var t = new GameTestHost();
        UserData.coin.SetValue(balance);
        int notified = 0, failed = 0;
        UserData.coin.AddAction(() => notified++, false);
        Assert.Equal(paid, UserData.coin.Cost(cost, () => failed++));
        Assert.Equal(left, UserData.coin.GetFloat());
        // A paid cost notifies listeners once, even when the price is 0. A refused one stores
        // nothing, so only the failure callback runs.
        Assert.Equal(paid ? 1 : 0, notified);
        Assert.Equal(paid ? 0 : 1, failed);
    }

    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 6, false, 5)]
    public void Cost_of_an_integer_value(int balance, int cost, bool paid, int left)
    {
        using var t = new GameTestHost();
        UserData.enemy.SetValue(balance);
        // The failure callback is optional; without it the returned flag is the only sign of a
        // refusal.
        Assert.Equal(paid, UserData.enemy.Cost(cost));
        Assert.Equal(left, UserData.enemy.GetInt());
    }

    [Fact]
    public void Coin_is_kept_as_a_float_entry()
    {
        using var t = new GameTestHost();
        UserData.coin.AddValue(2.5f);
        Assert.Equal(2.5f, t.Store.GetFloat("coin", -1));
        // A second DataHelp on the same key reads what the first one stored, so the value lives in
        // the store and not in the object.
        Assert.Equal("2.5", new DataHelp("coin", DataHelp.Type.Float).GetValue());
        Assert.Equal("1001", UserData.LevelId.GetValue());
    }

    /// <summary>
    /// A level above the last one, 1002, counts a full pass; reaching 1002 itself does not. Both
    /// rows start from a highest level of 0, so both raise it.
    /// </summary>
    [Theory]
    [InlineData(1003, 1003, 1003, 1)] // beyond the last level: a pass is counted
    [InlineData(1002, 1002, 1002, 0)]
    public void FinishLevel_records_the_level_reached(int level, int storedLevel, int passMax, int passAll)
    {
        using var t = new GameTestHost();
        GameManger.MaxLevelId = 1002;
        UserData.FinishLevel(level);
        Assert.Equal(storedLevel, UserData.LevelId.GetInt());
        Assert.Equal(passMax, UserData.PassMaxLevelId.GetInt());
        Assert.Equal(passAll, UserData.PassAllNum.GetInt());
        Assert.True(UserData.LevelIsPass(level));
        // The highest level is the limit: a level up to it counts as passed, the next one does
        // not.
        Assert.False(UserData.LevelIsPass(level + 1));
    }

    [Fact]
    public void FinishLevel_not_above_the_highest_level_stores_only_the_level_id()
    {
        using var t = new GameTestHost();
        GameManger.MaxLevelId = 1002;
        // Puts the highest level above the one about to be finished, as when a player goes through
        // the levels again.
        UserData.PassMaxLevelId.SetValue(1003);
        int passMaxStores = 0;
        UserData.PassMaxLevelId.AddAction(() => passMaxStores++, false);
        UserData.FinishLevel(1002);
        Assert.Equal(1002, UserData.LevelId.GetInt());
        Assert.Equal(1003, UserData.PassMaxLevelId.GetInt());
        // The unchanged number alone would not show this: storing 1003 again would have notified
        // the listener.
        Assert.Equal(0, passMaxStores);
        Assert.False(t.Store.HasKey("PassAllNum"));
    }

    [Fact]
    public void Settings_cache_answers_from_the_first_read_for_the_whole_run()
    {
        using var t = new GameTestHost();
        Assert.Equal("first", GameSetting.GetConfig("some", "first"));
        // The first read puts its fallback in the cache, so a different fallback later on is
        // ignored. The store is left without the key.
        Assert.Equal("first", GameSetting.GetConfig("some", "second"));
        Assert.False(t.Store.HasKey("some"));

        // With false the value goes to the cache only: it answers for this run and is lost with
        // it.
        GameSetting.SetConfig("only-now", "0", false);
        Assert.Equal("0", GameSetting.GetConfig("only-now", "1"));
        Assert.False(t.Store.HasKey("only-now"));

        GameSetting.SetConfig("kept", 7, true);
        Assert.Equal(7, GameSetting.GetConfig_Int("kept", 0));
        Assert.Equal(7, t.Store.GetInt("kept", 0));
        Assert.Equal(0.5f, GameSetting.GetConfig_Float("half", 0.5f));
        // The float reader caches its fallback in the same way, so 2 is not used.
        Assert.Equal(0.5f, GameSetting.GetConfig_Float("half", 2f));
    }

    // A setting is read back from the file by the next run, even if this one is killed right after.
    [Theory]
    [InlineData("text")]
    [InlineData("int")]
    [InlineData("float")]
    public void A_setting_stored_with_a_flush_is_committed_at_once(string kind)
    {
        using var t = new GameTestHost();
        switch (kind)
        {
            case "text": GameSetting.SetConfig("s", "0", true); break;
            case "int": GameSetting.SetConfig("s", 7, true); break;
            default: GameSetting.SetConfig("s", 0.25f, true); break;
        }
        // No unsaved changes right after the call means that the flush was made by SetConfig
        // itself, for each of the three value types.
        Assert.False(t.Store.HasUnsavedChanges);
        Assert.True(t.Store.HasKey("s"));
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_settings_cache_and_fresh_listener_lists()
    {
        using (var t = new GameTestHost())
        {
            // Leaves something behind in both statics, a cached setting and a listener, for the
            // next host to start without.
            GameSetting.GetConfig("x", "a");
            UserData.coin.AddAction(() => { }, false);
        }
        using var next = new GameTestHost();
        Assert.Empty(GameSetting.ConfigList);
        Assert.Empty(UserData.coin.list);
    }

    [Fact]
    public void A_save_is_read_under_the_key_names_it_was_written_with()
    {
        // Renaming a key would lose that value in every existing save.
        var store = KeyValueStore.InMemory();
        (string key, int value)[] ints =
        [
            ("LevelId", 1002), ("PassMaxLevelId", 1001), ("PassAllNum", 3), ("BallLevel", 4), ("AutoSpeed", 5),
            ("Income", 6), ("enemy", 7), ("enemyHp", 8),
        ];
        foreach (var (key, value) in ints) store.SetInt(key, value);
        store.SetFloat("coin", 123.5f);
        // The store is filled directly, under literal key names, before the host takes it over.
        // The values then have to be found by name alone.
        using var t = new GameTestHost(store);

        // Must stay in the same order as the pairs above, since the two lists are compared
        // position by position. Every number is different, so two swapped keys would show.
        DataHelp[] fields =
        [
            UserData.LevelId, UserData.PassMaxLevelId, UserData.PassAllNum, UserData.BallLevel, UserData.AutoSpeed,
            UserData.Income, UserData.enemy, UserData.enemyHp,
        ];
        Assert.Equal(ints.Select(e => e.value), fields.Select(f => f.GetInt()));
        Assert.Equal(123.5f, UserData.coin.GetFloat());
    }
}
