/*
 * Runs the game without a window as a separate process and checks what it leaves: the JSON
 * summary, the save, the analytics events, the exit code and the lines on stderr. Each run gets a
 * data folder inside a new TempFolder, so no save is carried from one run to another. Tests that
 * need a prepared save write it before GameProcess.Run and look at the store again afterwards. A
 * store opened by the test must be closed before the game starts, because an open one makes the
 * game refuse the folder with exit code 2, which one test does on purpose.
 */
using System.Text.Json;
using PixelSiege.Engine.Storage;

namespace PixelSiege.App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void Autoplay_buys_upgrades_and_the_summary_tells_when_while_plain_play_buys_nothing()
    {
        static JsonElement Economy(params string[] extra)
        {
            using var dir = new TempFolder();
            var (code, stdout, stderr) = GameProcess.Run([.. (string[])["--headless", "--seconds", "90", "--data-dir", dir.Path], .. extra]);
            // The game's stderr is the failure message, so a failed run shows its reason in the
            // test report.
            Assert.True(code == 0, stderr);
            // Clone makes an element that does not depend on the parsed document, which is local
            // to this function.
            return JsonDocument.Parse(stdout).RootElement.GetProperty("economy").Clone();
        }

        var played = Economy("--autoplay");
        Assert.True(played.GetProperty("coinsSpent").GetDouble() > 0);
        var speed = played.GetProperty("upgrades").GetProperty("AutoSpeed");
        Assert.True(speed.GetProperty("level").GetInt32() > 1);
        // Each entry is a pair of level and second. Upgrades start at level 1, so the first entry
        // must be for level 2; [2, 12.5] would pass.
        var first = speed.GetProperty("reachedAtSecond")[0];
        Assert.Equal(2, first[0].GetInt32());
        Assert.InRange(first[1].GetDouble(), 1, 60);
        // The run starts from a fresh save without coins, so it cannot spend more than it earned.
        Assert.True(played.GetProperty("coinsEarned").GetDouble() >= played.GetProperty("coinsSpent").GetDouble());

        var plain = Economy();
        Assert.Equal(0, plain.GetProperty("coinsSpent").GetDouble());
        Assert.True(plain.GetProperty("coinsEarned").GetDouble() > 0);
        foreach (var upgrade in plain.GetProperty("upgrades").EnumerateObject()) Assert.Equal(1, upgrade.Value.GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_short_headless_run_prints_its_summary_and_leaves_a_fresh_save()
    {
        using var dir = new TempFolder();
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "2", "--data-dir", dir.Path);
        Assert.True(code == 0, stderr);

        using var summary = JsonDocument.Parse(stdout);
        var root = summary.RootElement;
        // Two seconds at 60 steps a second make 120 frames.
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(1001, root.GetProperty("levelId").GetInt32());
        var player = root.GetProperty("player");
        Assert.Equal(0, player.GetProperty("PassAllNum").GetInt32());
        Assert.Equal(1001, player.GetProperty("LevelId").GetInt32());

        using (var store = KeyValueStore.Open(DataFolder.ProfileStorePath(dir.Path)))
        {
            Assert.True(store.HasKey("PassAllNum"));
            // The default of -1 differs from the expected 0, so a missing key cannot pass as a
            // stored zero. The reads below use the expected value as their default, so they accept
            // a key that is absent or holds that value.
            Assert.Equal(0, store.GetInt("PassAllNum", -1));
            Assert.Equal(1001, store.GetInt("LevelId", 1001));
            Assert.Equal(0, store.GetInt("PassMaxLevelId", 0));
            Assert.Equal(0f, store.GetFloat("coin", 0f));
            foreach (var key in new[] { "BallLevel", "AutoSpeed", "Income", "enemy", "enemyHp" })
            {
                Assert.Equal(1, store.GetInt(key, 1));
                Assert.Equal(1, player.GetProperty(key).GetInt32());
            }
        }

        var events = File.ReadAllLines(Path.Combine(dir.Path, "analytics", "events.jsonl"));
        Assert.Contains(events, line =>
        {
            using var e = JsonDocument.Parse(line);
            // The status is tried first because GetProperty throws on a missing name, and an event
            // without a status must simply not match.
            return e.RootElement.TryGetProperty("status", out var s) && s.GetString() == "Start" &&
                e.RootElement.GetProperty("progression").GetString() == "level001";
        });
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_writes_nothing()
    {
        using var dir = new TempFolder();
        var file = DataFolder.ProfileStorePath(dir.Path);
        // The test itself plays the first copy by holding the store open. The block has to end
        // before the store is opened again below.
        using (KeyValueStore.Open(file))
        {
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", dir.Path);
            Assert.Equal(2, code);
            Assert.Contains("already in use", stderr, StringComparison.Ordinal);
            Assert.Single(stderr.Trim().Split('\n'));
            Assert.Empty(stdout);
        }
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "analytics")));
        using var store = KeyValueStore.Open(file);
        Assert.False(store.HasKey("PassAllNum"));
    }

    [Fact]
    public void A_corrupt_save_is_kept_aside_and_a_fresh_one_is_started()
    {
        using var dir = new TempFolder();
        var file = DataFolder.ProfileStorePath(dir.Path);
        // A fixed pattern (0, 37, 74, 111, 148, 185, 222, 8 and so on) that is no database, and
        // can be compared byte for byte with the copy that was kept.
        byte[] garbage = [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251))];
        File.WriteAllBytes(file, garbage);

        var (code, _, stderr) = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", dir.Path);
        Assert.True(code == 0, stderr);
        Assert.Contains("could not be read", stderr, StringComparison.Ordinal);
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "default.save.db.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        using var store = KeyValueStore.Open(file);
        Assert.Equal(0, store.GetInt("PassAllNum", -1));
    }
    /// <summary>
    /// The first text also selects the setup in the test's switch, so the two must be changed
    /// together. Exit code 0 means the game went on with a repaired or fresh save, 1 that it
    /// stopped.
    /// </summary>
    public static TheoryData<string, int, string> BadSaves => new()
    {
        // what is wrong, exit code, what the one line says after the file's name
        { "values the game cannot play", 0, "' held values the game cannot play: LevelId 7 → 1001, enemy 0 → 1, enemyHp 2147483647 → 1000." },
        { "a value of another kind", 0, "' held values the game cannot play: BallLevel \"lots\" → 1." },
        { "the game's mark without its table", 0, "' could not be read (it has this game's mark but no table of entries). It was moved to '" },
        { "the save is a folder", 1, "' is a folder, not a file. Move the folder away, or choose another data folder with --data-dir." },
        { "the data folder is a file", 1, "' could not be made (a file of that name is in the way)." },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_save_is_one_line_naming_the_file_and_keeps_what_the_player_earned(string bad, int exitCode, string says)
    {
        using var dir = new TempFolder();
        // A folder below the temporary one, so that a case can put a file in its place while
        // TempFolder still has its own folder to delete.
        var dataDir = Path.Combine(dir.Path, "data");
        var file = DataFolder.ProfileStorePath(dataDir);
        Directory.CreateDirectory(dataDir);
        switch (bad)
        {
            case "values the game cannot play":
                using (var store = KeyValueStore.Open(file))
                {
                    // The one playable value among the bad ones; it must come through the repair
                    // unchanged.
                    store.SetFloat("coin", 1234.5f);
                    store.SetInt("enemy", 0);
                    store.SetInt("enemyHp", int.MaxValue);
                    store.SetInt("LevelId", 7);
                }
                break;
            case "a value of another kind":
                using (var store = KeyValueStore.Open(file)) store.SetString("BallLevel", "lots");
                break;
            case "the game's mark without its table":
                // Without pooling, disposing the connection closes the file, so it is not still
                // held when the game starts.
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    other.Open();
                    using var mark = other.CreateCommand();
                    mark.CommandText = "PRAGMA application_id = 1347643254";
                    mark.ExecuteNonQuery();
                }
                break;
            case "the save is a folder":
                Directory.CreateDirectory(file);
                break;
            // The remaining case, the data folder being a file. The folder is still empty here, so
            // a delete that is not recursive is enough.
            default:
                Directory.Delete(dataDir);
                File.WriteAllText(dataDir, "in the way");
                break;
        }

        var (code, _, stderr) = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", dataDir);

        Assert.True(code == exitCode, stderr);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        // The message quotes the data folder in that last case and the save file in the others;
        // the expected text carries on from the closing quote.
        Assert.Contains($"'{(bad == "the data folder is a file" ? dataDir : file)}{says}", line, StringComparison.Ordinal);
        if (bad != "values the game cannot play") return;
        using var reopened = KeyValueStore.Open(file);
        // The defaults of 0 differ from the expected values, so a key lost in the repair would
        // fail.
        Assert.Equal((1234.5f, 1, 1000, 1001), (reopened.GetFloat("coin", 0), reopened.GetInt("enemy", 0), reopened.GetInt("enemyHp", 0), reopened.GetInt("LevelId", 0)));
    }
}
