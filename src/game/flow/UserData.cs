using System.Globalization;
using PixelSiege.Engine;
using PixelSiege.Game.Play;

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

    /// <summary>
    /// Puts every stored value the game cannot play (an enemy that has no image, a level not in the level table, an
    /// upgrade past its table) back to the nearest playable one, as one commit, and says so once; the rest of the
    /// save is kept. Returns that line, or null when every value was playable.
    /// </summary>
    public static string? RepairStored()
    {
        // Finishing the last level stores the id after it; play then goes round to the first.
        int pastLast = LevelTemplate.Lis().Count + 1001;
        var repairs = new List<string>();
        using (Sql.Batch())
        {
            Repair(LevelId, Math.Clamp(LevelId.GetInt(), 1001, pastLast), repairs);
            // 0 means no level passed yet; anything else must be a level id.
            var passMax = PassMaxLevelId.GetInt();
            Repair(PassMaxLevelId, passMax <= 500 ? 0 : Math.Clamp(passMax, 1001, pastLast), repairs);
            Repair(PassAllNum, Math.Max(PassAllNum.GetInt(), 0), repairs);
            Repair(BallLevel, Math.Clamp(BallLevel.GetInt(), 1, BallLevelTemplate.Lis().Count), repairs);
            Repair(AutoSpeed, Math.Clamp(AutoSpeed.GetInt(), 1, SpeedTemplate.Lis().Count), repairs);
            Repair(Income, Math.Clamp(Income.GetInt(), 1, IncomeTemplate.Lis().Count), repairs);
            Repair(enemy, Math.Clamp(enemy.GetInt(), 1, Enemy.MaxEnemy), repairs);
            Repair(enemyHp, Math.Clamp(enemyHp.GetInt(), 1, Enemy.MaxHp), repairs);
            if (coin.GetFloat() < 0)
            {
                repairs.Add($"coin {coin.GetFloat().ToString(CultureInfo.InvariantCulture)} → 0");
                coin.SetValue(0f);
            }
        }
        if (repairs.Count == 0) return null;
        var file = GameHost.Current?.Store?.FilePath ?? "(in memory)";
        var line = $"The save file '{file}' held values the game cannot play: {string.Join(", ", repairs)}. " +
            "They were set to the nearest playable ones; the rest of the save is kept.";
        GameHost.Current?.Notices.Say(line);
        return line;
    }

    private static void Repair(DataHelp data, int playable, List<string> repairs)
    {
        var stored = data.GetInt();
        if (stored == playable) return;
        repairs.Add($"{data.value} {stored.ToString(CultureInfo.InvariantCulture)} → {playable.ToString(CultureInfo.InvariantCulture)}");
        data.SetValue(playable);
    }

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
