/*
 * Keeps a run's economy figures by listening to changes of the saved values. The constructor
 * records the starting values and subscribes; from then on each notification is compared with the
 * value last seen, and the difference is stamped with the game clock. Write turns the collected
 * figures into JSON and reads the clock again, because the last stretch may be cut short.
 */
using System.Text.Json;
using PixelSiege.Engine.Hosting;
using PixelSiege.Game.Flow;

namespace PixelSiege.App;

/// <summary>
/// Watches the saved coins, upgrade levels and enemy of a run: coins earned and spent, coins earned in each
/// five-minute stretch, and the game second at which each upgrade level and each enemy was reached.
/// </summary>
internal sealed class EconomyLog
{
    /// <summary>Length of one stretch of the earnings report, in game seconds.</summary>
    public const double Stretch = 300;

    private readonly GameClock clock;
    /// <summary>
    /// Entry i covers game seconds from i * 300 up to (i + 1) * 300. The list grows only on income,
    /// so trailing stretches without any are missing.
    /// </summary>
    private readonly List<double> earnedPerStretch = [];
    /// <summary>
    /// Each list opens with the starting level at second 0, so it is never empty.
    /// </summary>
    private readonly Dictionary<string, List<(int Level, double Second)>> levels = [];
    private readonly List<(int Enemy, int Hp, double Second)> enemies = [];
    private float coins;
    private (int Enemy, int Hp) enemy;

    public EconomyLog(GameClock clock)
    {
        this.clock = clock;
        // Baseline for the first change, so coins already in the save do not count as earned.
        coins = UserData.coin.GetFloat();
        UserData.coin.AddAction(OnCoins, false);
        Watch(nameof(UserData.AutoSpeed), UserData.AutoSpeed);
        Watch(nameof(UserData.BallLevel), UserData.BallLevel);
        Watch(nameof(UserData.Income), UserData.Income);
        enemy = (UserData.enemy.GetInt(), UserData.enemyHp.GetInt());
        UserData.enemy.AddAction(OnEnemy, false);
    }

    public double Earned { get; private set; }

    /// <summary>
    /// Kept as a positive total.
    /// </summary>
    public double Spent { get; private set; }

    /// <summary>Writes the "economy" object of the run summary.</summary>
    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("economy");
        json.WriteNumber("coinsEarned", Math.Round(Earned, 3));
        json.WriteNumber("coinsSpent", Math.Round(Spent, 3));
        json.WriteStartArray("coinsPerMinuteByStretch");
        for (int i = 0; i < earnedPerStretch.Count; i++)
        {
            // The last stretch is divided by the time it really lasted: at second 450, stretch 1
            // has run 150 seconds, so 50 coins give 50 * 60 / 150 = 20 per minute. Income exactly
            // at second 300 with the clock still there gives length 0, which is written as 0
            // instead of dividing.
            double length = Math.Min(Stretch, clock.Time - i * Stretch);
            json.WriteNumberValue(length > 0 ? Math.Round(earnedPerStretch[i] * 60 / length, 2) : 0);
        }
        json.WriteEndArray();
        json.WriteStartObject("upgrades");
        foreach (var (name, reached) in levels)
        {
            json.WriteStartObject(name);
            json.WriteNumber("level", reached[^1].Level);
            json.WriteStartArray("reachedAtSecond");
            // Skips the starting level, which was not reached during the run.
            foreach (var (level, second) in reached.Skip(1))
            {
                json.WriteStartArray();
                json.WriteNumberValue(level);
                json.WriteNumberValue(Math.Round(second, 2));
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteStartArray("enemiesReached");
        foreach (var (index, hp, second) in enemies)
        {
            json.WriteStartObject();
            json.WriteNumber("enemy", index);
            json.WriteNumber("enemyHp", hp);
            json.WriteNumber("second", Math.Round(second, 2));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The callback and the dictionary share one list, so Write sees what the callback adds.
    /// </summary>
    private void Watch(string name, DataHelp value)
    {
        var reached = new List<(int, double)> { (value.GetInt(), 0) };
        levels[name] = reached;
        value.AddAction(() =>
        {
            int level = value.GetInt();
            // A notification without a new level adds nothing.
            if (level != reached[^1].Item1) reached.Add((level, clock.Time));
        }, false);
    }

    private void OnCoins()
    {
        float now = UserData.coin.GetFloat();
        double delta = (double)now - coins;
        coins = now;
        if (delta < 0)
        {
            // The delta is negative here, so subtracting it raises the total: from 12 to 5 coins
            // adds 7.
            Spent -= delta;
            return;
        }
        Earned += delta;
        // Second 299 falls in stretch 0, 300 in 1 and 650 in 2; the loop below fills skipped
        // stretches with zeros.
        int stretch = (int)(clock.Time / Stretch);
        while (earnedPerStretch.Count <= stretch) earnedPerStretch.Add(0);
        earnedPerStretch[stretch] += delta;
    }

    private void OnEnemy()
    {
        var now = (UserData.enemy.GetInt(), UserData.enemyHp.GetInt());
        // Enemy and enemyHp are compared as a pair, so a repeat of both is not logged twice.
        if (now == enemy) return;
        enemy = now;
        enemies.Add((now.Item1, now.Item2, clock.Time));
    }
}
