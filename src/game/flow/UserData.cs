using PixelSiege.Engine;

namespace PixelSiege.Game.Flow;

/// <summary>The nine persisted player values and the level-finish rule.</summary>
public static class UserData
{
    public static DataHelp LevelId = null!;
    public static DataHelp PassMaxLevelId = null!;
    public static DataHelp PassAllNum = null!;
    public static DataHelp coin = null!;
    public static DataHelp BallLevel = null!;
    public static DataHelp AutoSpeed = null!;
    public static DataHelp Income = null!;
    public static DataHelp enemy = null!;
    public static DataHelp enemyHp = null!;

    static UserData()
    {
        Create();
        // Listener lists belong to a run; a new host starts with fresh values.
        StaticState.Register(Create);
    }

    /// <summary>Records a won level: the next level id to play, the highest one reached, and completed passes.</summary>
    public static void FinishLevel(int level)
    {
        LevelId.SetValue(level);
        if (PassMaxLevelId.GetInt() < level) PassMaxLevelId.SetValue(level);
        if (GameManger.MaxLevelId < level) PassAllNum.AddValue(1);
    }

    public static bool LevelIsPass(int level) => PassMaxLevelId.GetInt() >= level;

    private static void Create()
    {
        LevelId = new DataHelp("LevelId", 1001);
        PassMaxLevelId = new DataHelp("PassMaxLevelId", 0);
        PassAllNum = new DataHelp("PassAllNum", 0);
        // Coins carry the income multiplier's fractions: a float value, so integer calls on it are converted.
        coin = new DataHelp("coin", 0f);
        BallLevel = new DataHelp("BallLevel", 1);
        AutoSpeed = new DataHelp("AutoSpeed", 1);
        Income = new DataHelp("Income", 1);
        enemy = new DataHelp("enemy", 1);
        enemyHp = new DataHelp("enemyHp", 1);
    }
}
