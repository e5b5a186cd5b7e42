/*
 * Tests what opening does with a file that cannot be read as a save: the file moves aside under a
 * ".corrupt-" name with its bytes unchanged, and an empty store takes its place. WriteDamagedFile
 * produces the kinds of damage for the main test, partly by closing a good store and then spoiling
 * its file. The other tests write a few raw bytes and look at the naming of the copies and at the
 * companion files. RecoveredFrom and RecoveryMessage tell whether a recovery took place; both are
 * read from the store that did the opening.
 */
using Microsoft.Data.Sqlite;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

public sealed class KeyValueStoreRecoveryTests : IDisposable
{
    // The application id the game writes into its saves.
    private const int GameMark = 0x50536776;

    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The reason must appear in the message, so each kind of damage has to be recognised for what
    /// it is and not just rejected.
    /// </summary>
    [Theory]
    [InlineData("random bytes", "file is not a database")]
    [InlineData("truncated store", "database disk image is malformed")]
    [InlineData("foreign database", "not a save file")]
    [InlineData("entry of the wrong type", "'coin' of kind 1")]
    [InlineData("game mark without its table", "no table of entries")]
    [InlineData("game mark with another table layout", "another layout (key TEXT, value TEXT)")]
    public void UnreadableFileIsMovedAsideWithItsBytesAndAFreshStoreStarts(string damage, string reason)
    {
        WriteDamagedFile(damage);
        // Read before Open, because afterwards this path holds the fresh store.
        var original = File.ReadAllBytes(StorePath);

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.NotNull(store.RecoveredFrom);
            Assert.NotNull(store.RecoveryMessage);
            Assert.Equal(original, File.ReadAllBytes(store.RecoveredFrom));
            Assert.StartsWith(StorePath + ".corrupt-", store.RecoveredFrom, StringComparison.Ordinal);
            Assert.Contains(StorePath, store.RecoveryMessage, StringComparison.Ordinal);
            Assert.Contains(store.RecoveredFrom, store.RecoveryMessage, StringComparison.Ordinal);
            Assert.Contains(reason, store.RecoveryMessage, StringComparison.Ordinal);

            // Some of the damaged files did hold a coin entry; nothing from them is carried into
            // the fresh store.
            Assert.False(store.HasKey("coin"));
            store.SetInt("LevelId", 1002);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        // No message this time: the replacement is an ordinary save and is not moved aside again.
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(1002, reopened.GetInt("LevelId", 0));
    }

    /// <summary>
    /// Recovers twice in a row, quite possibly within one second, so a name built from the time
    /// alone could collide. The different bytes show which copy is which.
    /// </summary>
    [Fact]
    public void AnEarlierCorruptCopyIsNeverOverwritten()
    {
        var first = new byte[] { 1, 2, 3, 4 };
        var second = new byte[] { 5, 6, 7, 8 };

        File.WriteAllBytes(StorePath, first);
        string firstCopy;
        using (var store = KeyValueStore.Open(StorePath))
        {
            firstCopy = store.RecoveredFrom!;
        }

        // Spoils the fresh store left by the first recovery, which is possible only after that
        // store has been closed.
        File.WriteAllBytes(StorePath, second);
        using var again = KeyValueStore.Open(StorePath);

        Assert.NotEqual(firstCopy, again.RecoveredFrom);
        Assert.Equal(first, File.ReadAllBytes(firstCopy));
        Assert.Equal(second, File.ReadAllBytes(again.RecoveredFrom!));
    }

    [Fact]
    public void TheCompanionFilesOfAnUnreadableSaveMoveAsideWithIt()
    {
        // A stale write-ahead log left beside the fresh save would be replayed into it.
        string[] companions = ["-wal", "-shm", "-journal"];
        File.WriteAllBytes(StorePath, [1, 2, 3, 4]);
        foreach (var suffix in companions)
        {
            File.WriteAllText(StorePath + suffix, "stale" + suffix);
        }

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(store.RecoveredFrom!));
            foreach (var suffix in companions)
            {
                // Each companion keeps its suffix after the new base name, so the moved set still
                // belongs together.
                Assert.Equal("stale" + suffix, File.ReadAllText(store.RecoveredFrom + suffix));
            }

            // Only the journal can be checked for absence, since the open store makes a -wal and
            // -shm of its own.
            Assert.False(File.Exists(StorePath + "-journal"));
            store.SetInt("LevelId", 1002);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(1002, reopened.GetInt("LevelId", 0));
    }

    /// <summary>
    /// Calls the mover directly so that the time, and with it the name, is fixed. The base name is
    /// free and only its -wal is taken, yet the whole set must go to the next number, \"-2\".
    /// </summary>
    [Fact]
    public void AMovedSetNeverLandsOnAnyFileOfAnEarlierOne()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // Only the log of an earlier set is left under the name this second would give.
        var earlierLog = StorePath + ".corrupt-20260301-120000-wal";
        File.WriteAllText(earlierLog, "earlier");
        File.WriteAllText(StorePath, "bad");
        File.WriteAllText(StorePath + "-wal", "bad log");

        var moved = CorruptStoreFile.MoveAside(StorePath, now, new Dictionary<string, byte[]>());

        Assert.Equal(StorePath + ".corrupt-20260301-120000-2", moved);
        // The log follows the main file to the numbered name, and the earlier log keeps its
        // content.
        Assert.Equal(("bad", "bad log", "earlier"), (File.ReadAllText(moved), File.ReadAllText(moved + "-wal"), File.ReadAllText(earlierLog)));
    }

    /// <summary>
    /// SQLite treats a file of zero length as an empty database, so there is nothing to recover and
    /// no copy is made.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsANewStore()
    {
        File.WriteAllBytes(StorePath, []);
        using var store = KeyValueStore.Open(StorePath);
        Assert.Null(store.RecoveryMessage);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Writes one kind of damage to StorePath and closes the file again, so that Open meets it
    /// unlocked.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run.
                new Random(26).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "truncated store":
                using (var store = KeyValueStore.Open(StorePath))
                {
                    // 400 values of 200 characters come to 80,000 characters, enough to spread
                    // over many database pages.
                    for (var i = 0; i < 400; i++)
                    {
                        store.SetString($"key{i}", new string('x', 200));
                    }

                    store.SetFloat("coin", 1f);
                }

                using (var file = new FileStream(StorePath, FileMode.Open))
                {
                    // Cutting the file in half keeps its header but loses pages, so SQLite still
                    // sees a database and reports it as malformed. The store above must be closed
                    // first, so that its entries are in the main file.
                    file.SetLength(file.Length / 2);
                }

                break;
            case "foreign database":
                // A sound SQLite database, but without the game's application id.
                RunSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "entry of the wrong type":
                using (var store = KeyValueStore.Open(StorePath))
                {
                    store.SetFloat("coin", 3f);
                }

                // Puts text where SetFloat stored a number. The file stays a valid database, so
                // only a check of the entries themselves can find this.
                RunSql("UPDATE entries SET value = 'lots' WHERE key = 'coin';");
                break;
            case "game mark without its table":
                // The id alone is not enough: the mark is right, but the entries table is missing.
                RunSql($"PRAGMA application_id = {GameMark}; CREATE TABLE other (x);");
                break;
            case "game mark with another table layout":
                RunSql($"PRAGMA application_id = {GameMark}; CREATE TABLE entries (key TEXT PRIMARY KEY, value TEXT);");
                break;
            default:
                // A misspelt name in the test data fails here instead of testing a file that was
                // not written.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }

    private void RunSql(string sql)
    {
        // Without pooling the file is released on dispose, so the store can open and move it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
