/*
 * Fifty income levels held as rows in code and looked up by level number through the inherited
 * RecordTable methods. The first lookup makes Dic walk Rows once and file each record under its
 * key; later lookups return those same record objects. The fields can be written, so a change to a
 * looked-up record is seen by every later reader of that level.
 */
namespace PixelSiege.Game.Flow;

/// <summary>Income levels: the coin multiplier, and the upgrade price at each level.</summary>
public sealed class IncomeTemplate : RecordTable<IncomeTemplate>
{
    /// <summary>
    /// Rises by 0.05 a level, so it follows 1 + 0.05 × (level − 1): level 21 gives 1 + 1 = 2 and
    /// level 50 gives 1 + 2.45 = 3.45.
    /// </summary>
    public float value;

    /// <summary>
    /// An int is wide enough for these rows; carried on at a quarter more per level, prices would
    /// fit up to level 75 and pass 2147483647 at level 76.
    /// </summary>
    public int money;

    /// <summary>
    /// Dic runs this iterator on a temporary instance that is not itself a row. Keys must differ
    /// within the table, because Dic adds them with Add, which throws on a repeat.
    /// </summary>
    protected override IEnumerable<IncomeTemplate> Rows()
    {
        yield return new IncomeTemplate { key = "1", value = 1f, money = 20 };
        yield return new IncomeTemplate { key = "2", value = 1.05f, money = 50 };
        yield return new IncomeTemplate { key = "3", value = 1.1f, money = 100 };
        yield return new IncomeTemplate { key = "4", value = 1.15f, money = 200 };
        yield return new IncomeTemplate { key = "5", value = 1.2f, money = 300 };
        yield return new IncomeTemplate { key = "6", value = 1.25f, money = 400 };
        yield return new IncomeTemplate { key = "7", value = 1.3f, money = 500 };
        // From here each price is 1.25 times the one before: 500 × 1.25 = 625.
        yield return new IncomeTemplate { key = "8", value = 1.35f, money = 625 };
        // From this row on the product is also rounded to the nearest ten, halves up, and the next
        // row starts from the rounded price: 625 × 1.25 = 781.25 gives 780, then 780 × 1.25 = 975
        // gives 980. Changing one price therefore means recomputing the rows below it to keep the
        // curve.
        yield return new IncomeTemplate { key = "9", value = 1.4f, money = 780 };
        yield return new IncomeTemplate { key = "10", value = 1.45f, money = 980 };
        yield return new IncomeTemplate { key = "11", value = 1.5f, money = 1230 };
        yield return new IncomeTemplate { key = "12", value = 1.55f, money = 1540 };
        yield return new IncomeTemplate { key = "13", value = 1.6f, money = 1930 };
        yield return new IncomeTemplate { key = "14", value = 1.65f, money = 2410 };
        yield return new IncomeTemplate { key = "15", value = 1.7f, money = 3010 };
        yield return new IncomeTemplate { key = "16", value = 1.75f, money = 3760 };
        yield return new IncomeTemplate { key = "17", value = 1.8f, money = 4700 };
        yield return new IncomeTemplate { key = "18", value = 1.85f, money = 5880 };
        yield return new IncomeTemplate { key = "19", value = 1.9f, money = 7350 };
        yield return new IncomeTemplate { key = "20", value = 1.95f, money = 9190 };
        yield return new IncomeTemplate { key = "21", value = 2f, money = 11490 };
        yield return new IncomeTemplate { key = "22", value = 2.05f, money = 14360 };
        yield return new IncomeTemplate { key = "23", value = 2.1f, money = 17950 };
        yield return new IncomeTemplate { key = "24", value = 2.15f, money = 22440 };
        yield return new IncomeTemplate { key = "25", value = 2.2f, money = 28050 };
        yield return new IncomeTemplate { key = "26", value = 2.25f, money = 35060 };
        yield return new IncomeTemplate { key = "27", value = 2.3f, money = 43830 };
        yield return new IncomeTemplate { key = "28", value = 2.35f, money = 54790 };
        yield return new IncomeTemplate { key = "29", value = 2.4f, money = 68490 };
        yield return new IncomeTemplate { key = "30", value = 2.45f, money = 85610 };
        yield return new IncomeTemplate { key = "31", value = 2.5f, money = 107010 };
        yield return new IncomeTemplate { key = "32", value = 2.55f, money = 133760 };
        yield return new IncomeTemplate { key = "33", value = 2.6f, money = 167200 };
        yield return new IncomeTemplate { key = "34", value = 2.65f, money = 209000 };
        yield return new IncomeTemplate { key = "35", value = 2.7f, money = 261250 };
        yield return new IncomeTemplate { key = "36", value = 2.75f, money = 326560 };
        yield return new IncomeTemplate { key = "37", value = 2.8f, money = 408200 };
        yield return new IncomeTemplate { key = "38", value = 2.85f, money = 510250 };
        yield return new IncomeTemplate { key = "39", value = 2.9f, money = 637810 };
        yield return new IncomeTemplate { key = "40", value = 2.95f, money = 797260 };
        yield return new IncomeTemplate { key = "41", value = 3f, money = 996580 };
        yield return new IncomeTemplate { key = "42", value = 3.05f, money = 1245730 };
        yield return new IncomeTemplate { key = "43", value = 3.1f, money = 1557160 };
        yield return new IncomeTemplate { key = "44", value = 3.15f, money = 1946450 };
        yield return new IncomeTemplate { key = "45", value = 3.2f, money = 2433060 };
        yield return new IncomeTemplate { key = "46", value = 3.25f, money = 3041330 };
        yield return new IncomeTemplate { key = "47", value = 3.3f, money = 3801660 };
        yield return new IncomeTemplate { key = "48", value = 3.35f, money = 4752080 };
        yield return new IncomeTemplate { key = "49", value = 3.4f, money = 5940100 };
        // The last level: Tem(51) finds no key and returns null, so code that reads the next
        // level's record must allow for null here.
        yield return new IncomeTemplate { key = "50", value = 3.45f, money = 7425130 };
    }
}
