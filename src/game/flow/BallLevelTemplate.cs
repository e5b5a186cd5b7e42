/*
 * Ten rows built in code, which RecordTable puts in a dictionary on first use, so that Tem(3)
 * finds key "3" and gives value 3 and money 1000.
 */
namespace PixelSiege.Game.Flow;

/// <summary>Ball levels: the number a new ball starts with, and the upgrade price at each level.</summary>
public sealed class BallLevelTemplate : RecordTable<BallLevelTemplate>
{
    public int value;

    public int money;

    protected override IEnumerable<BallLevelTemplate> Rows()
    {
        yield return new BallLevelTemplate { key = "1", value = 1, money = 100 };
        yield return new BallLevelTemplate { key = "2", value = 2, money = 500 };
        yield return new BallLevelTemplate { key = "3", value = 3, money = 1000 };
        // From here each price is twice the one before, from 2000 (2 × 1000) up to 128000 at level
        // 10, while the value stays equal to the level number.
        yield return new BallLevelTemplate { key = "4", value = 4, money = 2000 };
        yield return new BallLevelTemplate { key = "5", value = 5, money = 4000 };
        yield return new BallLevelTemplate { key = "6", value = 6, money = 8000 };
        yield return new BallLevelTemplate { key = "7", value = 7, money = 16000 };
        yield return new BallLevelTemplate { key = "8", value = 8, money = 32000 };
        yield return new BallLevelTemplate { key = "9", value = 9, money = 64000 };
        yield return new BallLevelTemplate { key = "10", value = 10, money = 128000 };
    }
}
