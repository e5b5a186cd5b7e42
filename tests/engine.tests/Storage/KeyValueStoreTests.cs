/*
 * Tests the everyday behaviour of the store: typed reads and writes, deletes, saving, closing and
 * opening again. Changes are visible to reads at once and reach the file on Save or, at the
 * latest, on Dispose. Most tests therefore fill a store in an inner using block, let it close, and
 * check what a second store reads from the same path. The block matters, because a second open is
 * refused while the first store is alive.
 */
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EntriesOfEveryKindSurviveReopen()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("LevelId", 1007);
            // The extremes show that the full range of int and the smallest and largest floats
            // come back unchanged.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("coin", 12.5f);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("big", -float.MaxValue);
            store.SetString("GameSetting_music", "0");
            store.SetString("empty", "");
            // The quote and semicolon would break the statement if keys were pasted into the SQL
            // text.
            store.SetString("it's; DROP TABLE entries; --", "ünïcødé ✓");
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.Equal(1007, reopened.GetInt("LevelId", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("min", 0));
        Assert.Equal(int.MaxValue, reopened.GetInt("max", 0));
        Assert.Equal(12.5f, reopened.GetFloat("coin", 0f));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny", 0f));
        Assert.Equal(-float.MaxValue, reopened.GetFloat("big", 0f));
        Assert.Equal("0", reopened.GetString("GameSetting_music", "1"));
        // The default differs from the stored empty string, so an empty value cannot pass for a
        // missing one.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("ünïcødé ✓", reopened.GetString("it's; DROP TABLE entries; --", ""));
    }

    /// <summary>
    /// The store does not convert between kinds: the text \"7\" read as an int gives the default,
    /// not 7, although HasKey still finds the entry.
    /// </summary>
    [Fact]
    public void MissingKeysAndOtherKindsGiveTheDefault()
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("int", 3);
        store.SetFloat("float", 1.5f);
        store.SetString("text", "7");

        Assert.False(store.HasKey("missing"));
        Assert.Equal(1001, store.GetInt("missing", 1001));
        Assert.Equal(0.25f, store.GetFloat("missing", 0.25f));
        Assert.Equal("1", store.GetString("missing", "1"));

        Assert.Equal(-1f, store.GetFloat("int", -1f));
        Assert.Equal("d", store.GetString("int", "d"));
        Assert.Equal(-1, store.GetInt("float", -1));
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.True(store.HasKey("text"));
    }

    /// <summary>
    /// A key has one entry whatever its kind, so storing a float removes the int; reading the int
    /// gives the default -1.
    /// </summary>
    [Fact]
    public void AnotherKindReplacesTheEntry()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("coin", 5);
            store.Save();
            store.SetFloat("coin", 5.5f);
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(-1, reopened.GetInt("coin", -1));
        Assert.Equal(5.5f, reopened.GetFloat("coin", 0f));
    }

    /// <summary>
    /// The value is refused before anything changes: an existing key keeps its old value and a new
    /// key is not created.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedAndNothingIsStored(float value)
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetFloat("kept", 2f);
            store.Save();

            var ex = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("kept", value));
            Assert.Contains("'kept'", ex.Message, StringComparison.Ordinal);
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("fresh", value));

            Assert.Equal(2f, store.GetFloat("kept", 0f));
            Assert.False(store.HasKey("fresh"));
            // Saving after the refusals shows that no trace of them was waiting to be written.
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(2f, reopened.GetFloat("kept", 0f));
        Assert.False(reopened.HasKey("fresh"));
    }

    [Fact]
    public void DeletesAreVisibleAtOnceAndDurableAfterSave()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Save();

            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            store.Save();

            store.DeleteAll();
            // Set after DeleteAll but before the save, so the save must apply the clearing first
            // and the new value second. In the other order, c would be lost.
            store.SetInt("c", 30);
            Assert.False(store.HasKey("b"));
            store.Save();
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(30, reopened.GetInt("c", 0));
    }

    /// <summary>
    /// The steps text drives the test: its start picks the delete, \"set\" adds a value that is
    /// deleted again, and its end decides between Save and leaving the write to Dispose.
    /// </summary>
    [Theory]
    [InlineData("delete one, save", new[] { "b" })]
    [InlineData("delete one, close", new[] { "b" })]
    [InlineData("delete all, save", new string[0])]
    [InlineData("delete all, close", new string[0])]
    [InlineData("delete all, set, delete it, save", new string[0])]
    public void DeletedEntriesStayDeletedAfterReopen(string steps, string[] left)
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();

            if (steps.StartsWith("delete one", StringComparison.Ordinal))
            {
                store.DeleteKey("a");
            }
            else
            {
                store.DeleteAll();
            }

            if (steps.Contains("set", StringComparison.Ordinal))
            {
                // Sets and deletes a key after the clearing; the old row with value 1 must not
                // come back.
                store.SetInt("a", 10);
                store.DeleteKey("a");
            }

            // A delete counts as an unsaved change, even when no entries are left to write.
            Assert.True(store.HasUnsavedChanges);
            if (steps.EndsWith("save", StringComparison.Ordinal))
            {
                store.Save();
                Assert.False(store.HasUnsavedChanges);
            }
        }

        using var reopened = KeyValueStore.Open(StorePath);
        // Filters the two keys in a fixed order, so the result can be compared directly with the
        // expected array.
        Assert.Equal(left, new[] { "a", "b" }.Where(reopened.HasKey));
    }

    [Fact]
    public void WritesAreReadBackBeforeSaveAndCommittedOnDispose()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("coinless", 4);
            Assert.Equal(4, store.GetInt("coinless", 0));
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(4, reopened.GetInt("coinless", 0));
    }

    /// <summary>
    /// Saving happens during play, where garbage would lead to collection pauses. The strings are
    /// literals, so the test itself adds no allocations to the count.
    /// </summary>
    [Fact]
    public void SavingValuesOfEveryKindAgainAllocatesNothing()
    {
        using var store = KeyValueStore.Open(StorePath);
        void SaveAll(int i)
        {
            store.SetInt("coin", i);
            store.SetFloat("speed", i + 0.5f);
            store.SetString("name", "level");
            store.SetString("empty", "");
            store.Save();
            // The save just before wrote this key, so the delete has a real row to remove.
            store.DeleteKey("gone");
            store.Save();
        }
        // The first saves make the keys' rows and the statements' first runs.
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("gone", i);
            SaveAll(i);
        }

        // Set before measuring starts, so that the measured round has a row to delete as well.
        store.SetInt("gone", 9);
        // Counts only what the current thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveAll(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        store.Dispose();
        using var reopened = KeyValueStore.Open(StorePath);
        // Confirms that the measured round really wrote: i was 10, so coin is 10 and speed 10.5,
        // and the deleted key is gone.
        Assert.Equal((10, 10.5f, "level", "", false), (reopened.GetInt("coin", 0), reopened.GetFloat("speed", 0), reopened.GetString("name", ""), reopened.GetString("empty", "x"), reopened.HasKey("gone")));
    }

    [Fact]
    public void OpenCreatesTheFolderAndWalFile()
    {
        var nested = folder.File(Path.Combine("a", "b", "p.save.db"));
        using var store = KeyValueStore.Open(nested);
        store.SetInt("x", 1);
        store.Save();

        Assert.Equal(nested, store.FilePath);
        // Checked while the store is open, since SQLite normally removes the log when the last
        // connection closes.
        Assert.True(File.Exists(nested + "-wal"));
    }

    /// <summary>
    /// The lock must also hold within one process, where a lock owned by the process as a whole
    /// would let the second open through.
    /// </summary>
    [Fact]
    public void SecondOpenInTheSameProcessIsRefused()
    {
        using var first = KeyValueStore.Open(StorePath);
        var ex = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(StorePath));
        Assert.Equal(StorePath, ex.FilePath);
    }
}
