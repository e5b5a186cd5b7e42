/*
 * Compares the three upgrade tables of the game with copies written out here as text. Rows turns
 * such a text into key, value and price tuples, using Row for each half line, and each test
 * compares that list with the template's Lis() result. The comparison covers order, length and
 * exact values, so a changed, missing or moved row fails; a balance change has to be made in both
 * places.
 */
using System.Globalization;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

/// <summary>Every row of the upgrade tables, key, value and price, as the balance sheet has them.</summary>
[Collection(GameStatics.Name)]
public class UpgradeTableRowsTests
{
    // key value money, two rows to a line where the sheet has two columns.
    private const string BallLevels = """
         1  1    100
         2  2    500
         3  3   1000
         4  4   2000
         5  5   4000
         6  6   8000
         7  7  16000
         8  8  32000
         9  9  64000
        10 10 128000
        """;

    /// <summary>
    /// Values fall as the key rises: by 0.5 down to 10 at key 11, by 0.25 down to 5 at key 31, by
    /// 0.1 down to 3.2 at key 49, then by 0.2 to 3 at key 50.
    /// </summary>
    private const string Speeds = """
         1    15      10 | 26  6.25     21000
         2  14.5      20 | 27     6     27000
         3    14      50 | 28  5.75     35000
         4  13.5     100 | 29   5.5     46000
         5    13     200 | 30  5.25     60000
         6  12.5     300 | 31     5     78000
         7    12     400 | 32   4.9    102000
         8  11.5     500 | 33   4.8    140000
         9    11     625 | 34   4.7    200000
        10  10.5     750 | 35   4.6    280000
        11    10     875 | 36   4.5    390000
        12  9.75    1000 | 37   4.4    550000
        13   9.5    1125 | 38   4.3    770000
        14  9.25    1250 | 39   4.2   1080000
        15     9    1375 | 40   4.1   1510000
        16  8.75    1500 | 41     4   2110000
        17   8.5    2000 | 42   3.9   3170000
        18  8.25    2700 | 43   3.8   4760000
        19     8    3500 | 44   3.7   7140000
        20  7.75    4500 | 45   3.6  10710000
        21   7.5    5800 | 46   3.5  16070000
        22  7.25    7400 | 47   3.4  24110000
        23     7    9400 | 48   3.3  36170000
        24  6.75   12000 | 49   3.2  54260000
        25   6.5   16000 | 50     3  81390000
        """;

    /// <summary>
    /// The value grows by 0.05 per key, so key n holds 1 + 0.05 × (n - 1): key 26 gives 2.25 and
    /// key 50 gives 3.45.
    /// </summary>
    private const string Incomes = """
         1     1      20 | 26  2.25     35060
         2  1.05      50 | 27   2.3     43830
         3   1.1     100 | 28  2.35     54790
         4  1.15     200 | 29   2.4     68490
         5   1.2     300 | 30  2.45     85610
         6  1.25     400 | 31   2.5    107010
         7   1.3     500 | 32  2.55    133760
         8  1.35     625 | 33   2.6    167200
         9   1.4     780 | 34  2.65    209000
        10  1.45     980 | 35   2.7    261250
        11   1.5    1230 | 36  2.75    326560
        12  1.55    1540 | 37   2.8    408200
        13   1.6    1930 | 38  2.85    510250
        14  1.65    2410 | 39   2.9    637810
        15   1.7    3010 | 40  2.95    797260
        16  1.75    3760 | 41     3    996580
        17   1.8    4700 | 42  3.05   1245730
        18  1.85    5880 | 43   3.1   1557160
        19   1.9    7350 | 44  3.15   1946450
        20  1.95    9190 | 45   3.2   2433060
        21     2   11490 | 46  3.25   3041330
        22  2.05   14360 | 47   3.3   3801660
        23   2.1   17950 | 48  3.35   4752080
        24  2.15   22440 | 49   3.4   5940100
        25   2.2   28050 | 50  3.45   7425130
        """;

    [Fact]
    public void Ball_level_rows()
    {
        // The value is cast to float so that its tuples have the same type as those from Rows.
        Assert.Equal(Rows(BallLevels), BallLevelTemplate.Lis().Select(r => (r.key, (float)r.value, r.money)).ToList());
    }

    [Fact]
    public void Speed_rows()
    {
        // Floats are compared without tolerance. This holds as long as the table's numbers are the
        // same floats that parsing the sheet's decimals gives.
        Assert.Equal(Rows(Speeds), SpeedTemplate.Lis().Select(r => (r.key, r.value, r.money)).ToList());
    }

    [Fact]
    public void Income_rows()
    {
        Assert.Equal(Rows(Incomes), IncomeTemplate.Lis().Select(r => (r.key, r.value, r.money)).ToList());
    }

    /// <summary>The rows in key order: the left column of every line, then the right one.</summary>
    private static List<(string Key, float Value, int Money)> Rows(string sheet)
    {
        // The columns are gathered apart because a line pairs key n with key n + 25; adding both
        // halves as they come would give 1, 26, 2, 27.
        var left = new List<(string, float, int)>();
        var right = new List<(string, float, int)>();
        // Trimming also removes a carriage return, so the file's line endings do not matter.
        foreach (var line in sheet.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var halves = line.Split('|');
            left.Add(Row(halves[0]));
            // The ball level sheet has no bar and so gives one half per line.
            if (halves.Length > 1) right.Add(Row(halves[1]));
        }
        return [.. left, .. right];
    }

    private static (string, float, int) Row(string text)
    {
        // Dropping empty entries swallows the padding that aligns the columns: "26  6.25
        // 21000" becomes ("26", 6.25, 21000).
        var cells = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The invariant culture keeps the dot a decimal point on machines whose locale uses a
        // comma.
        return (cells[0], float.Parse(cells[1], CultureInfo.InvariantCulture), int.Parse(cells[2], CultureInfo.InvariantCulture));
    }
}
