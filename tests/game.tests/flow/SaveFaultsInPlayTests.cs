/*
 * Drives a real play scene against a real SQLite file to check how the enemy and enemyHp entries
 * move on together when the store is disturbed. Turnover seeds a fresh file, builds a scene on it
 * through Scene, installs the faults and defeats the one-cube enemy. Stored then reads the result
 * over its own connection, so the checks see the file and not the game's memory. Seed must close
 * its store before the scene opens the same path, and faults go on after the scene has started, so
 * start-up writes are not counted.
 */
using Microsoft.Data.Sqlite;
using PixelSiege.Engine.Storage;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Tests.Play;

namespace PixelSiege.Game.Tests.Flow;

/// <summary>
/// The enemy turnover on a real save file with writes failing, the file held by another program, or the process
/// killed at each write in turn: no round is ever skipped and nothing whose store call returned is lost.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SaveFaultsInPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder; Dispose
    /// removes it with the database in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pixelsiege-faults-").FullName;

    private string SavePath => Path.Combine(folder, "default.save.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_kill_at_any_write_of_the_turnover_never_skips_a_round()
    {
        // A run that only counts gives the number of writes, which sets the range of the kill
        // loop.
        int writes = Turnover(StoreFaults.CountOnly());
        // Guards the loop below: with too few writes it would pass while proving little.
        Assert.True(writes >= 3, $"the turnover made {writes} writes");
        // Going one past the count also covers a turnover in which the kill point is not reached.
        for (int kill = 1; kill <= writes + 1; kill++)
        {
            Turnover(StoreFaults.KillAt(kill));
            var (enemy, hp) = Stored();
            // The two entries must change together. Enemy 10 wraps to 1 and hp rises from 2 to 3,
            // so a mixed pair such as (1, 2) would mean half a turnover was stored.
            Assert.True((enemy, hp) is (10, 2) or (1, 3), $"a kill at write {kill} of {writes} left enemy {enemy} / hp {hp}");
            // Played on after the restart, the next defeat goes exactly one figure further.
            using (var s = Scene(KeyValueStore.Open(SavePath)))
            {
                Assert.Single(s.Enemy!.cubeList).Dead();
            }
            // From (10, 2) the replayed defeat wraps to (1, 3); from (1, 3) it gives (2, 3), as hp
            // rises at the wrap and not at a plain step.
            Assert.Equal(enemy == 10 ? (1, 3) : (2, 3), Stored());
        }
    }

    public static TheoryData<string> Faults() => ["disk full", "I/O error", "held by another program"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_turnover_whose_save_fails_plays_on_says_so_once_and_is_written_at_the_next_save(string fault)
    {
        Seed(enemy: 10, hp: 2);
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // would stay open and could block deleting the folder.
        using var other = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        other.Open();
        using var s = Scene(KeyValueStore.Open(SavePath));
        s.Store.Faults = fault switch
        {
            "disk full" => StoreFaults.FailAt(1, StoreFaults.DiskFull, repeat: 8),
            "I/O error" => StoreFaults.FailAt(3, StoreFaults.IoError, repeat: 8),
            _ => null,
        };
        // A null fault stands for the third case: BEGIN IMMEDIATE takes SQLite's write lock, so
        // the game cannot write while Stored can still read.
        if (s.Store.Faults is null) Execute(other, "BEGIN IMMEDIATE");

        Assert.Single(s.Enemy!.cubeList).Dead();
        s.Until(() => s.Enemy.cubeList.Count > 0, 3, "the next figure");
        // Play has gone on to (1, 3) in memory while the file still holds (10, 2).
        Assert.Equal((1, 3), (UserData.enemy.GetInt(), UserData.enemyHp.GetInt()));
        Assert.Equal((10, 2), Stored());
        var notice = Assert.Single(s.Host.Notices.Lines);
        Assert.Contains(SavePath, notice, StringComparison.Ordinal);
        Assert.Contains(fault == "held by another program" ? "locked" : fault == "disk full" ? "disk is full" : "I/O error", notice, StringComparison.Ordinal);

        if (s.Store.Faults is null) Execute(other, "ROLLBACK");
        else s.Store.Faults = null;
        // Changing an unrelated value causes the next save, and that save must carry the pending
        // enemy values too.
        UserData.coin.SetValue(4f);
        Assert.Equal((1, 3), Stored());
        Assert.Contains("written again", s.Host.Notices.Lines[^1], StringComparison.Ordinal);
    }

    /// <summary>From enemy 10 / hp 2, the last cube falls with <paramref name="faults"/> on the store; returns the writes seen.</summary>
    private int Turnover(StoreFaults faults)
    {
        File.Delete(SavePath);
        // The write-ahead log goes with the database, or a log left by a killed run would lie
        // beside the new file.
        File.Delete(SavePath + "-wal");
        Seed(enemy: 10, hp: 2);
        using var s = Scene(KeyValueStore.Open(SavePath));
        s.Store.Faults = faults;
        Assert.Single(s.Enemy!.cubeList).Dead();
        s.Host.Advance(3f);
        // Read before the using declaration disposes the scene, so writes made while closing are
        // not in the returned count.
        return faults.Writes;
    }

    private static PlayScene Scene(KeyValueStore store)
    {
        var s = new PlayScene(store).WithCannon().WithMissiles().WithGears().WithEnemy(PlayScene.Image(1, PlayScene.Opaque())).Go();
        s.Frame();
        return s;
    }

    private void Seed(int enemy, int hp)
    {
        using var store = KeyValueStore.Open(SavePath);
        store.SetInt("enemy", enemy);
        store.SetInt("enemyHp", hp);
    }

    // Read from a second connection: what a restart would find.
    private (int Enemy, int Hp) Stored()
    {
        using var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Two scalar subqueries give exactly one row; a missing key would come back as NULL and
        // make GetInt32 throw.
        command.CommandText = "SELECT (SELECT value FROM entries WHERE key = 'enemy'), (SELECT value FROM entries WHERE key = 'enemyHp')";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
