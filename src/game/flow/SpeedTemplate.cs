/*
 * Fifty spawn speed levels, with the wait between balls falling from 15 to 3 seconds while the
 * price climbs from 10 to 81390000. RecordTable turns a level number into key text and returns the
 * matching row, or null outside 1 to 50. Its static dictionary is separate for each table class,
 * so the same keys in the ball and income tables do not clash.
 */
namespace PixelSiege.Game.Flow;

/// <summary>Spawn speed levels: seconds between two balls, and the upgrade price at each level.</summary>
public sealed class SpeedTemplate : RecordTable<SpeedTemplate>
{
    /// <summary>
    /// Falls as the level rises, so a smaller number is the better one, unlike the value of the
    /// ball and income tables.
    /// </summary>
    public float value;

    public int money;

    /// <summary>
    /// The yield order becomes the order of Dic and Lis, while Tem goes by key alone; a new level
    /// needs its own key and belongs at the end to keep the list in level order.
    /// </summary>
    protected override IEnumerable<SpeedTemplate> Rows()
    {
        yield return new SpeedTemplate { key = "1", value = 15f, money = 10 };
        yield return new SpeedTemplate { key = "2", value = 14.5f, money = 20 };
        yield return new SpeedTemplate { key = "3", value = 14f, money = 50 };
        yield return new SpeedTemplate { key = "4", value = 13.5f, money = 100 };
        yield return new SpeedTemplate { key = "5", value = 13f, money = 200 };
        yield return new SpeedTemplate { key = "6", value = 12.5f, money = 300 };
        yield return new SpeedTemplate { key = "7", value = 12f, money = 400 };
        yield return new SpeedTemplate { key = "8", value = 11.5f, money = 500 };
        // From here to level 16 the price rises by a flat 125 a level: 500 + 125 = 625, up to
        // 1500.
        yield return new SpeedTemplate { key = "9", value = 11f, money = 625 };
        yield return new SpeedTemplate { key = "10", value = 10.5f, money = 750 };
        yield return new SpeedTemplate { key = "11", value = 10f, money = 875 };
        // The wait has dropped by 0.5 a level down to 10; from here it drops by 0.25, reaching 5
        // at level 31.
        yield return new SpeedTemplate { key = "12", value = 9.75f, money = 1000 };
        yield return new SpeedTemplate { key = "13", value = 9.5f, money = 1125 };
        yield return new SpeedTemplate { key = "14", value = 9.25f, money = 1250 };
        yield return new SpeedTemplate { key = "15", value = 9f, money = 1375 };
        yield return new SpeedTemplate { key = "16", value = 8.75f, money = 1500 };
        yield return new SpeedTemplate { key = "17", value = 8.5f, money = 2000 };
        yield return new SpeedTemplate { key = "18", value = 8.25f, money = 2700 };
        yield return new SpeedTemplate { key = "19", value = 8f, money = 3500 };
        yield return new SpeedTemplate { key = "20", value = 7.75f, money = 4500 };
        yield return new SpeedTemplate { key = "21", value = 7.5f, money = 5800 };
        yield return new SpeedTemplate { key = "22", value = 7.25f, money = 7400 };
        yield return new SpeedTemplate { key = "23", value = 7f, money = 9400 };
        // Through level 31 each price is 1.3 times the one before, rounded to the nearest
        // thousand: 9400 × 1.3 = 12220 gives 12000.
        yield return new SpeedTemplate { key = "24", value = 6.75f, money = 12000 };
        yield return new SpeedTemplate { key = "25", value = 6.5f, money = 16000 };
        yield return new SpeedTemplate { key = "26", value = 6.25f, money = 21000 };
        yield return new SpeedTemplate { key = "27", value = 6f, money = 27000 };
        yield return new SpeedTemplate { key = "28", value = 5.75f, money = 35000 };
        yield return new SpeedTemplate { key = "29", value = 5.5f, money = 46000 };
        yield return new SpeedTemplate { key = "30", value = 5.25f, money = 60000 };
        yield return new SpeedTemplate { key = "31", value = 5f, money = 78000 };
        // The wait now drops by 0.1 a level. Such steps have no exact binary float form, so
        // compare these values with a tolerance.
        yield return new SpeedTemplate { key = "32", value = 4.9f, money = 102000 };
        // Through level 41 the factor is 1.4, rounded to the nearest ten thousand: 102000 × 1.4 =
        // 142800 gives 140000.
        yield return new SpeedTemplate { key = "33", value = 4.8f, money = 140000 };
        yield return new SpeedTemplate { key = "34", value = 4.7f, money = 200000 };
        yield return new SpeedTemplate { key = "35", value = 4.6f, money = 280000 };
        yield return new SpeedTemplate { key = "36", value = 4.5f, money = 390000 };
        yield return new SpeedTemplate { key = "37", value = 4.4f, money = 550000 };
        yield return new SpeedTemplate { key = "38", value = 4.3f, money = 770000 };
        yield return new SpeedTemplate { key = "39", value = 4.2f, money = 1080000 };
        yield return new SpeedTemplate { key = "40", value = 4.1f, money = 1510000 };
        yield return new SpeedTemplate { key = "41", value = 4f, money = 2110000 };
        // From here the factor is 1.5 with the same rounding, halves up: 2110000 × 1.5 = 3165000
        // gives 3170000.
        yield return new SpeedTemplate { key = "42", value = 3.9f, money = 3170000 };
        yield return new SpeedTemplate { key = "43", value = 3.8f, money = 4760000 };
        yield return new SpeedTemplate { key = "44", value = 3.7f, money = 7140000 };
        yield return new SpeedTemplate { key = "45", value = 3.6f, money = 10710000 };
        yield return new SpeedTemplate { key = "46", value = 3.5f, money = 16070000 };
        // Prices from here on exceed 2^24, beyond which a float cannot hold every integer.
        // DataHelp.Cost(int) converts the price to float for a float value; these round numbers
        // survive that exactly, but an odd price would not.
        yield return new SpeedTemplate { key = "47", value = 3.4f, money = 24110000 };
        yield return new SpeedTemplate { key = "48", value = 3.3f, money = 36170000 };
        yield return new SpeedTemplate { key = "49", value = 3.2f, money = 54260000 };
        // The final step is 0.2 instead of 0.1, from 3.2 to an even 3.
        yield return new SpeedTemplate { key = "50", value = 3f, money = 81390000 };
    }
}
