/*
 * Tests how DataHelp values behave when a call or a saved entry has a different number or text
 * kind. The tests act through UserData or a DataHelp of their own, then look into the in-memory
 * store of a new GameTestHost to see what was really saved. Two failures are kept apart: a wrong
 * call throws InvalidOperationException, and a wrong entry in the store throws
 * InvalidDataException.
 */
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

/// <summary>A saved value keeps to its kind: integer calls on the float coins are converted, other mix-ups refused.</summary>
[Collection(GameStatics.Name)]
public class DataHelpKindTests
{
    /// <summary>
    /// Starting from 100.25, the cost leaves 0.25, the addition gives 101.25 and the set replaces
    /// the value with 3. These fractions are exact in binary, so plain equality works.
    /// </summary>
    [Theory]
    [InlineData("Cost", 0.25f)]
    [InlineData("AddValue", 101.25f)]
    [InlineData("SetValue", 3f)]
    public void Integer_calls_on_the_coins_keep_a_float_entry(string call, float left)
    {
        using var t = new GameTestHost();
        UserData.coin.SetValue(100.25f);
        switch (call)
        {
            case "Cost": Assert.True(UserData.coin.Cost(100)); break;
            case "AddValue": UserData.coin.AddValue(1); break;
            default: UserData.coin.SetValue(3); break;
        }
        Assert.Equal(StoreEntryKind.Float, t.Store.KindOf("coin"));
        Assert.Equal(left, UserData.coin.GetFloat());
    }

    [Fact]
    public void A_store_of_each_kind_is_committed_at_once()
    {
        using var t = new GameTestHost();
        // The type of the default value fixes the kind, so this one holds text.
        var name = new DataHelp("name", "");
        Action[] stores = [() => UserData.BallLevel.SetValue(3), () => UserData.coin.SetValue(2.5f), () => name.SetValue("Ann")];
        foreach (var store in stores)
        {
            store();
            // Checked after each call, so a setter that left its commit to a later save would
            // fail.
            Assert.False(t.Store.HasUnsavedChanges);
        }
        Assert.Equal((3, 2.5f, "Ann"), (t.Store.GetInt("BallLevel", 0), t.Store.GetFloat("coin", 0), t.Store.GetString("name", "")));
    }

    /// <summary>
    /// A balance of 99.5 must not be rounded up to meet a cost of 100, and a refused cost leaves it
    /// untouched. An equal balance is enough and ends at zero.
    /// </summary>
    [Theory]
    [InlineData(99.5f, false, 99.5f)]
    [InlineData(100f, true, 0f)]
    public void An_integer_cost_is_compared_with_the_float_balance(float balance, bool paid, float left)
    {
        using var t = new GameTestHost();
        UserData.coin.SetValue(balance);
        Assert.Equal(paid, UserData.coin.IsEnough(100));
        Assert.Equal(paid, UserData.coin.Cost(100));
        Assert.Equal(left, UserData.coin.GetFloat());
    }

    /// <summary>
    /// The calls are wrapped in lambdas so that they run inside the test, after its new host has
    /// reset the statics and the store.
    /// </summary>
    public static TheoryData<string, Action> RefusedCalls => new()
    {
        { "coin.GetInt", static () => UserData.coin.GetInt() },
        { "BallLevel.SetValue(float)", static () => UserData.BallLevel.SetValue(1.5f) },
        { "BallLevel.AddValue(float)", static () => UserData.BallLevel.AddValue(0.5f) },
        { "BallLevel.Cost(float)", static () => UserData.BallLevel.Cost(1f) },
        { "BallLevel.GetString", static () => UserData.BallLevel.GetString() },
        { "text.SetValue(int)", static () => new DataHelp("name", "x").SetValue(3) },
        { "text.GetFloat", static () => new DataHelp("name", "x").GetFloat() },
        { "coin.SetValue(text)", static () => UserData.coin.SetValue("12") },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void A_call_of_another_kind_is_refused_and_stores_nothing(string call, Action act)
    {
        using var t = new GameTestHost();
        int notified = 0;
        // With false, adding the callback does not run it, so the count would rise only through a
        // change.
        UserData.BallLevel.AddAction(() => notified++, false);
        UserData.coin.AddAction(() => notified++, false);
        var e = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains("kind", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, notified);
        // No key may appear, so the kind has to be checked before anything is written; the call's
        // name is shown if this fails.
        Assert.False(t.Store.HasKey("BallLevel") || t.Store.HasKey("coin") || t.Store.HasKey("name"), call);
    }

    [Fact]
    public void Coins_saved_as_an_integer_are_read_and_kept()
    {
        using var t = new GameTestHost();
        // An integer entry is accepted for the float coins: 7 reads as 7, and adding 0.5 saves 7.5
        // as a float. The default of -1 would reveal a missing entry.
        t.Store.SetInt("coin", 7);
        Assert.Equal(7f, UserData.coin.GetFloat());
        UserData.coin.AddValue(0.5f);
        Assert.Equal(7.5f, t.Store.GetFloat("coin", -1));
    }

    [Fact]
    public void Another_kind_of_entry_under_a_key_is_a_damaged_save_and_is_left_alone()
    {
        using var t = new GameTestHost();
        t.Store.SetString("BallLevel", "3");
        t.Store.SetString("coin", "40");
        var level = Assert.Throws<InvalidDataException>(() => UserData.BallLevel.GetInt());
        Assert.Contains("'BallLevel'", level.Message, StringComparison.Ordinal);
        // The text "40" looks like a number but is not converted, and the failed addition must
        // leave it as it was.
        Assert.Throws<InvalidDataException>(() => UserData.coin.AddValue(1));
        Assert.Equal("40", t.Store.GetString("coin", ""));
    }
}
