/*
 * Checks what a DataHelp listener can rely on while it runs. Each test builds a GameTestHost,
 * registers listeners on the static UserData values, stores through one of them and compares what
 * the listeners recorded. The file test opens a real database in a temporary folder and reads it
 * back over a second connection from inside the listener, so the value must be committed before
 * listeners are called. The other two tests change the listener list, or store again, in the
 * middle of a notification.
 */
using Microsoft.Data.Sqlite;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;

namespace PixelSiege.Game.Tests.Flow;

/// <summary>What a listener sees when it is called: the value in the store and in the file, and a list it may change.</summary>
[Collection(GameStatics.Name)]
public sealed class DataHelpListenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pixelsiege-listeners-").FullName;

    private string SavePath => Path.Combine(folder, "default.save.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row is a key, a store call and the text expected afterwards. The upgrade values start
    /// at 1, so adding 4 to enemy gives "5" and a Cost of 1 on Income leaves "0"; coin starts at 0.
    /// </summary>
    public static TheoryData<string, Action<DataHelp>, string> Stores => new()
    {
        { "BallLevel", d => d.SetValue(3), "3" },
        { "enemy", d => d.AddValue(4), "5" },
        { "coin", d => d.SetValue(2.5f), "2.5" },
        { "coin", d => d.AddValue(7), "7" },
        { "Income", d => d.Cost(1), "0" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_listener_reads_the_new_value_and_finds_it_in_the_file(string key, Action<DataHelp> store, string expected)
    {
        using var t = new GameTestHost(KeyValueStore.Open(SavePath));
        var data = Value(key);
        var seen = new List<(string Value, string? File)>();
        // Both reads happen inside the callback, so a commit made only after the listeners ran
        // would record an old or missing file value here.
        data.AddAction(() => seen.Add((data.GetValue(), InFile(key))), false);

        store(data);

        // Read while the store is still open: the commit is made by the store call, not by closing.
        Assert.Equal([(expected, expected)], seen);
    }

    [Fact]
    public void A_listener_may_remove_itself_or_add_another_while_listeners_run()
    {
        using var t = new GameTestHost();
        var calls = new List<string>();
        void Once()
        {
            calls.Add("once");
            UserData.coin.RemoveAction(Once);
            UserData.coin.AddAction(() => calls.Add("added"), false);
        }
        UserData.coin.AddAction(Once, false);
        UserData.coin.AddAction(() => calls.Add("always"), false);

        UserData.coin.AddValue(1f);
        // "added" is missing because a listener registered during a notification is not called in
        // that same round, and Once removing itself does not make "always" get skipped.
        Assert.Equal(["once", "always"], calls);
        UserData.coin.AddValue(1f);
        // The second store runs the changed list: Once is gone, and the new listener comes last,
        // in order of registration.
        Assert.Equal(["once", "always", "always", "added"], calls);
    }

    [Fact]
    public void A_listener_that_stores_again_lets_every_listener_see_both_stores()
    {
        using var t = new GameTestHost();
        var seen = new List<int>();
        UserData.enemy.AddAction(() =>
        {
            if (UserData.enemy.GetInt() == 2) UserData.enemy.SetValue(3);
        }, false);
        UserData.enemy.AddAction(() => seen.Add(UserData.enemy.GetInt()), false);

        UserData.enemy.SetValue(2);
        // Storing 3 inside the first listener starts a nested round, where the second listener
        // reads 3. The outer round then reaches the second listener, which reads the current
        // value, again 3, and not the 2 that started it.
        Assert.Equal([3, 3], seen);
    }

    private static DataHelp Value(string key) => key switch
    {
        "BallLevel" => UserData.BallLevel,
        "enemy" => UserData.enemy,
        "coin" => UserData.coin,
        "Income" => UserData.Income,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    // A second connection: what a restart after a kill would find.
    private string? InFile(string key)
    {
        // Without pooling the file handle is released on dispose, which lets the folder be deleted
        // afterwards.
        using var connection = new SqliteConnection($"Data Source={SavePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM entries WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // A real column comes back as a double. Narrowing it to float first gives the same text as
        // a float value in the game.
        return command.ExecuteScalar() switch
        {
            null => null,
            double d => ((float)d).ToString(System.Globalization.CultureInfo.InvariantCulture),
            var v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
