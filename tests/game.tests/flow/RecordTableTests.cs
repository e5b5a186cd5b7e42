/*
 * Guards the contents and the lookup rules of the built-in record tables. Tem finds one row by its
 * key parts and Lis lists the matching rows in table order; both work on static data that is
 * filled on first use and then shared. No host is needed, as the tables do not depend on a store
 * or a scene. Value and price checks compute the expected numbers by formula and compare them with
 * the rows, so a changed row fails here.
 */
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class RecordTableTests
{
    [Fact]
    public void Listing_without_key_parts_gives_every_row_of_each_table()
    {
        Assert.Equal(2, LevelTemplate.Lis().Count);
        Assert.Equal(10, BallLevelTemplate.Lis().Count);
        Assert.Equal(50, SpeedTemplate.Lis().Count);
        Assert.Equal(50, IncomeTemplate.Lis().Count);
        Assert.Equal(22, SoundTemplate.Lis().Count);
        Assert.Equal(20, StringsTemplate.Lis().Count);
    }

    /// <summary>
    /// Key 1 must not bring in 10 to 19, and 5 must not bring in 50: a key part matches as a whole,
    /// not as leading text.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void Listing_by_a_key_part_does_not_match_longer_keys_sharing_its_digits(int level)
    {
        var rows = SpeedTemplate.Lis(level);
        var row = Assert.Single(rows);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), row.key);
        Assert.Single(BallLevelTemplate.Lis(level));
    }

    [Fact]
    public void Rows_keep_table_order_and_misses_give_nothing()
    {
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), SpeedTemplate.Lis().Select(r => r.key));
        Assert.Null(LevelTemplate.Tem(1003));
        // An unknown key gives null from Tem but an empty list from Lis, so callers of Lis need no
        // null check.
        Assert.Empty(LevelTemplate.Lis(1003));
        Assert.Equal(2, LevelTemplate.Tem(1002)!.map);
        // Without key parts Lis means all rows, but Tem has no single row to choose and throws.
        Assert.Throws<ArgumentException>(() => LevelTemplate.Tem());
    }

    [Fact]
    public void Filling_happens_once()
    {
        var first = IncomeTemplate.Tem(7);
        Assert.True(IncomeTemplate.msIsInit);
        // Asking for the whole table again must neither add the rows twice nor replace them; the
        // row found earlier is still the same object.
        IncomeTemplate.Dic();
        Assert.Equal(50, IncomeTemplate.msData.Count);
        Assert.Same(first, IncomeTemplate.Tem(7));
    }

    [Fact]
    public void Speed_values_follow_their_steps_and_hold_the_nearest_floats()
    {
        foreach (var row in SpeedTemplate.Lis())
        {
            int k = int.Parse(row.key, System.Globalization.CultureInfo.InvariantCulture);
            // The wait shrinks in three stages: 15 down to 10 at row 11, 5 at row 31, then by
            // tenths to 3.2 at row 49. Row 50 is 3 and not the 3.1 that the last step would give,
            // so it has its own case.
            decimal expected = k <= 11 ? 15m - 0.5m * (k - 1) : k <= 31 ? 10m - 0.25m * (k - 11) : k <= 49 ? 5m - 0.1m * (k - 31) : 3m;
            // The sum is done in decimal and cast once, which gives the float nearest to the exact
            // value; adding up float steps could end slightly off.
            Assert.Equal((float)expected, row.value);
        }
        Assert.Equal(4.9f, SpeedTemplate.Tem(32)!.value);
        // A whole number must print without decimals when joined to text.
        Assert.Equal("15 sec", SpeedTemplate.Tem(1)!.value + " sec");
        Assert.Equal(81390000, SpeedTemplate.Tem(50)!.money);
    }

    [Fact]
    public void Income_values_step_by_five_hundredths_and_prices_rise()
    {
        var rows = IncomeTemplate.Lis();
        for (int i = 0; i < rows.Count; i++)
        {
            // Row 1 is 1 and row 50 is 1 + 0.05 * 49 = 3.45, again compared as exact floats.
            Assert.Equal((float)(1m + 0.05m * i), rows[i].value);
            // Each price must be above the one before it, so the first row has nothing to compare
            // with.
            if (i > 0) Assert.True(rows[i].money > rows[i - 1].money, $"row {i + 1}");
        }
        var speeds = SpeedTemplate.Lis();
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i].money > speeds[i - 1].money, $"speed row {i + 1}");
        Assert.Equal(7425130, IncomeTemplate.Tem(50)!.money);
    }

    [Fact]
    public void Ball_levels_start_with_their_own_number()
    {
        int[] prices = [100, 500, 1000, 2000, 4000, 8000, 16000, 32000, 64000, 128000];
        var rows = BallLevelTemplate.Lis();
        Assert.Equal(Enumerable.Range(1, 10), rows.Select(r => r.value));
        Assert.Equal(prices, rows.Select(r => r.money));
    }

    [Fact]
    public void Every_level_is_found_by_its_number()
    {
        // Balls, income and speed are looked up by the stored upgrade level, not walked in order.
        for (int level = 1; level <= 10; level++) Assert.Equal(level, BallLevelTemplate.Tem(level)!.value);
        for (int level = 1; level <= 50; level++)
        {
            Assert.Equal((float)(1m + 0.05m * (level - 1)), IncomeTemplate.Tem(level)!.value);
            // Rows are numbered from 1 and the list from 0, so level 1 sits at index 0. Tem and
            // Lis hand out the same object.
            Assert.Same(SpeedTemplate.Lis()[level - 1], SpeedTemplate.Tem(level));
        }
        // Levels outside the table give null, one past the end as well as 0, so a caller has to
        // check before using the row.
        Assert.Null(BallLevelTemplate.Tem(11));
        Assert.Null(IncomeTemplate.Tem(0));
    }

    /// <summary>
    /// The clip name is a value of its own and need not repeat the key: SFX:stop plays click. Of
    /// these rows only the background music loops.
    /// </summary>
    [Theory]
    [InlineData("BGM:bg", "bg", true)]
    [InlineData("Common:button", "button", false)]
    [InlineData("Common:close", "close", false)]
    [InlineData("SFX:stop", "click", false)]
    public void Sounds_are_found_by_their_key_text_whole_or_in_parts(string key, string clip, bool loop)
    {
        var row = SoundTemplate.Tem(key)!;
        Assert.Equal((clip, loop), (row.Name, row.IsLoop));
        // Passing "BGM" and "bg" as separate parts finds the same row as "BGM:bg", because the
        // colon is what joins key parts.
        Assert.Same(row, SoundTemplate.Tem(key.Split(':')));
    }
}
