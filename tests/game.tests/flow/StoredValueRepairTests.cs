/*
 * Checks UserData.RepairStored against an in-memory save holding values outside what the game can
 * play. Each case writes bad entries to the test host's store, saves so that nothing is pending,
 * calls the repair and then looks at three things: the stored value, the returned line and the
 * host's notices. The repair must commit its own changes, and it returns null when there was
 * nothing to mend.
 */
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Flow;

/// <summary>A save edited by hand or by an older build: values the game cannot play are mended at start, nothing else.</summary>
[Collection(GameStatics.Name)]
public class StoredValueRepairTests
{
    // key, stored → what the game plays; rows where the two are equal must be left alone and not said.
    public static TheoryData<string, int, int> Values => new()
    {
        { "enemy", 0, 1 },
        { "enemy", -5, 1 },
        { "enemy", 11, 10 },
        { "enemy", 10, 10 },
        { "enemyHp", 0, 1 },
        { "enemyHp", int.MaxValue, Enemy.MaxHp },
        { "enemyHp", Enemy.MaxHp, Enemy.MaxHp },
        { "LevelId", 7, 1001 },
        { "LevelId", 1004, 1003 },
        { "LevelId", 1003, 1003 },
        { "LevelId", 1002, 1002 },
        { "PassMaxLevelId", 5, 0 },
        { "PassMaxLevelId", 1004, 1003 },
        { "PassMaxLevelId", 0, 0 },
        { "PassMaxLevelId", 1003, 1003 },
        { "PassAllNum", -3, 0 },
        { "PassAllNum", 40, 40 },
        { "BallLevel", 0, 1 },
        { "BallLevel", 11, 10 },
        { "AutoSpeed", 51, 50 },
        { "AutoSpeed", 50, 50 },
        { "Income", -1, 1 },
        { "Income", 51, 50 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_the_game_cannot_play_is_set_to_the_nearest_playable_one_in_the_file_said_once_and_the_rest_kept(string key, int stored, int playable)
    {
        using var t = new GameTestHost();
        // The bystander must be a different key from the one under test, or the second SetInt
        // would overwrite it.
        var other = key == "Income" ? "AutoSpeed" : "Income";
        t.Store.SetFloat("coin", 1234.5f);
        t.Store.SetInt(other, 7);
        t.Store.SetInt(key, stored);
        t.Store.Save();

        var line = UserData.RepairStored();

        // The default of -1 is not a playable value in the table, so an entry that was removed
        // instead of mended fails here.
        Assert.Equal(playable, t.Store.GetInt(key, -1));
        // The repair has saved by itself; the caller does not have to.
        Assert.False(t.Store.HasUnsavedChanges);
        Assert.Equal((1234.5f, 7), (t.Store.GetFloat("coin", 0), t.Store.GetInt(other, 0)));
        if (stored == playable)
        {
            Assert.Null(line);
            Assert.Empty(t.Host.Notices.Lines);
            return;
        }
        Assert.Contains($"{key} {stored} → {playable}", line, StringComparison.Ordinal);
        Assert.Equal(line, Assert.Single(t.Host.Notices.Lines));
        // A second call finds playable values and has nothing to tell, so a repair is not
        // announced again at the next start.
        Assert.Null(UserData.RepairStored());
    }

    // key, what a save edited by hand holds under it, what the game plays, how the line tells it
    public static TheoryData<string, object, float, string> OtherKinds => new()
    {
        { "enemy", 3.5f, 4, "enemy 3.5 → 4" },
        { "enemy", 30.2f, 10, "enemy 30.2 → 10" },
        { "enemy", "abc", 1, "enemy \"abc\" → 1" },
        { "enemyHp", "7", 7, "enemyHp \"7\" → 7" },
        { "LevelId", "", 1001, "LevelId \"\" → 1001" },
        { "coin", "lots", 0, "coin \"lots\" → 0" },
        { "coin", "12.5", 12.5f, "coin \"12.5\" → 12.5" },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void A_value_of_another_kind_than_the_game_writes_is_read_as_a_number_if_it_is_one_and_kept_to_its_kind(
        string key, object stored, float playable, string told)
    {
        using var t = new GameTestHost();
        // The theory data is boxed, so the cast below works for float values alone; an int in the
        // table would throw.
        if (stored is string text) t.Store.SetString(key, text);
        else t.Store.SetFloat(key, (float)stored);
        t.Store.Save();

        var line = UserData.RepairStored();

        Assert.Contains(told, line, StringComparison.Ordinal);
        // Text or fractions under an int key must end as an Int entry: 30.2 is brought to the
        // limit 10, and the text "7" becomes the number 7. Of these keys, coin alone stays a
        // Float, so 12.5 keeps its fraction.
        Assert.Equal(key == "coin" ? StoreEntryKind.Float : StoreEntryKind.Int, t.Store.KindOf(key));
        // Reads through the game's own accessors, so the mended entry is proved usable and not
        // merely present.
        Assert.Equal(playable, key == "coin" ? UserData.coin.GetFloat() : new DataHelp(key, 0).GetInt());
        Assert.False(t.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Coins_below_zero_become_zero_and_several_repairs_are_one_line_and_one_commit()
    {
        using var t = new GameTestHost();
        t.Store.SetFloat("coin", -5f);
        t.Store.SetInt("enemy", 0);
        t.Store.SetInt("BallLevel", 4);
        t.Store.Save();
        // Installed after Save, so the writes that set up the bad values are not counted.
        var faults = t.Store.Faults = StoreFaults.CountOnly();

        var line = UserData.RepairStored()!;

        // One commit (begin, two entries, commit): a kill leaves all of it or none.
        Assert.Equal(4, faults.Writes);

        Assert.Equal((0f, 1, 4), (t.Store.GetFloat("coin", -1), t.Store.GetInt("enemy", -1), t.Store.GetInt("BallLevel", -1)));
        // The line names enemy before coin although coin was stored first, so its order does not
        // follow the order of writing. BallLevel 4 is playable and is not mentioned.
        Assert.Equal("The save file '(in memory)' held values the game cannot play: enemy 0 → 1, coin -5 → 0. " +
            "They were set to the nearest playable ones; the rest of the save is kept.", line);
    }
}
