namespace PixelSiege.Game.Flow;

/// <summary>The levels: each level id names the map it is played on.</summary>
public sealed class LevelTemplate : RecordTable<LevelTemplate>
{
    public int map;

    protected override IEnumerable<LevelTemplate> Rows()
    {
        yield return new LevelTemplate { key = "1001", map = 1 };
        yield return new LevelTemplate { key = "1002", map = 2 };
    }
}
