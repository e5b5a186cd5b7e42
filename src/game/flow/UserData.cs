using System.Globalization;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Storage;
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
    /// upgrade past its table, an entry of another kind than the game writes) back to the nearest playable one, as
    /// one commit, and says so once, old values included; the rest of the save is kept. Returns that line, or null
    /// when every value was playable.
    /// </summary>
    public static string? RepairStored()
    {
        // Finishing the last level stores the id after it; play then goes round to the first.
        int pastLast = LevelTemplate.Lis().Count + 1001;
        var repairs = new List<string>();
        using (Sql.Batch())
        {
            Repair(LevelId, v => Math.Clamp(v, 1001, pastLast), repairs);
            // 0 means no level passed yet; anything else must be a level id.
            Repair(PassMaxLevelId, v => v <= 500 ? 0 : Math.Clamp(v, 1001, pastLast), repairs);
            Repair(PassAllNum, v => Math.Max(v, 0), repairs);
            Repair(BallLevel, v => Math.Clamp(v, 1, BallLevelTemplate.Lis().Count), repairs);
            Repair(AutoSpeed, v => Math.Clamp(v, 1, SpeedTemplate.Lis().Count), repairs);
            Repair(Income, v => Math.Clamp(v, 1, IncomeTemplate.Lis().Count), repairs);
            Repair(enemy, v => Math.Clamp(v, 1, Enemy.MaxEnemy), repairs);
            Repair(enemyHp, v => Math.Clamp(v, 1, Enemy.MaxHp), repairs);
            RepairCoins(repairs);
        }
        if (repairs.Count == 0) return null;
        var file = GameHost.Current?.Store?.FilePath ?? "(in memory)";
        var line = $"The save file '{file}' held values the game cannot play: {string.Join(", ", repairs)}. " +
            "They were set to the nearest playable ones; the rest of the save is kept.";
        GameHost.Current?.Notices.Say(line);
        return line;
    }

    private static void Repair(DataHelp data, Func<int, int> playable, List<string> repairs)
    {
        // Another kind than the game writes (a save edited by hand): a number is rounded, a text read if it is one.
        string? shown = null;
        int stored = data.defaultvalue_Int;
        switch (Sql.KindOf(data.value))
        {
            case StoreEntryKind.Int:
                stored = data.GetInt();
                break;
            case StoreEntryKind.Float:
                var f = Sql.GetFloat(data.value, 0);
                shown = f.ToString(CultureInfo.InvariantCulture);
                stored = (int)Math.Clamp(Math.Round((double)f), int.MinValue, int.MaxValue);
                break;
            case StoreEntryKind.Text:
                var text = Sql.GetString(data.value, "");
                shown = $"\"{text}\"";
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) stored = n;
                break;
        }
        var value = playable(stored);
        if (value == stored && shown is null) return;
        repairs.Add($"{data.value} {shown ?? stored.ToString(CultureInfo.InvariantCulture)} → {value.ToString(CultureInfo.InvariantCulture)}");
        data.SetValue(value);
    }

    private static void RepairCoins(List<string> repairs)
    {
        // Coins are a float, or an integer in saves from before they were; a text is read if it is a number.
        string? shown = null;
        float coins;
        if (Sql.KindOf(coin.value) == StoreEntryKind.Text)
        {
            var text = Sql.GetString(coin.value, "");
            shown = $"\"{text}\"";
            coins = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : 0;
        }
        else
        {
            coins = coin.GetFloat();
        }
        var value = Math.Max(coins, 0);
        if (value == coins && shown is null) return;
        repairs.Add($"coin {shown ?? coins.ToString(CultureInfo.InvariantCulture)} → {value.ToString(CultureInfo.InvariantCulture)}");
        coin.SetValue(value);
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
