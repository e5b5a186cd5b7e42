/*
 * Tests ClearKeepingCopy, which writes the present entries to a copy named after the given time
 * and then empties the save. The tests pass a fixed time, so the names of the copies are known in
 * advance, and they open those copies as ordinary stores to read them. They also cover a copy that
 * cannot be written and a store that has no file.
 */
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

public sealed class KeyValueStoreResetTests : IDisposable
{
    /// <summary>
    /// Appears in the names of copies as 20261224-183005.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 18, 30, 5, DateTimeKind.Utc);

    private readonly TempFolder folder = new();

    private string StorePath => folder.File("default.save.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Starting_over_keeps_a_readable_copy_of_everything_then_empties_the_save_for_good()
    {
        // The elements may be null because ClearKeepingCopy returns null for a store in memory.
        string?[] copies = new string?[2];
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetFloat("coin", 1234.5f);
            store.Save();
            store.SetInt("LevelId", 1002); // pending: the copy has it too

            copies[0] = store.ClearKeepingCopy(At);
            Assert.False(store.HasKey("coin"));
            // Set after the first clearing, so the second copy must hold 1001 and no coin.
            store.SetInt("LevelId", 1001);
            copies[1] = store.ClearKeepingCopy(At);
        }

        // A second start-over in the same second never overwrites the first copy.
        Assert.Equal(new[] { StorePath + ".reset-20261224-183005", StorePath + ".reset-20261224-183005-2" }, copies);
        using (var first = KeyValueStore.Open(copies[0]!))
        {
            Assert.Null(first.RecoveryMessage);
            Assert.Equal(1234.5f, first.GetFloat("coin", 0));
            Assert.Equal(1002, first.GetInt("LevelId", 0));
        }
        using (var second = KeyValueStore.Open(copies[1]!))
        {
            Assert.Equal(1001, second.GetInt("LevelId", 0));
            Assert.False(second.HasKey("coin"));
        }
        // Nothing was saved by hand after the last clearing, yet the save is still empty after
        // reopening.
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Null(reopened.RecoveryMessage);
        Assert.False(reopened.HasKey("coin"));
        Assert.False(reopened.HasKey("LevelId"));
    }

    /// <summary>
    /// A failed copy has to stop the clearing, or the player would lose the save with nothing kept.
    /// The value here was not even saved yet, and it must survive both in memory and on disk.
    /// </summary>
    [Fact]
    public void When_no_copy_can_be_made_the_save_stays_as_it_was()
    {
        // Something that is not a file where the copy would go: the copy cannot be written.
        Directory.CreateDirectory(StorePath + ".reset-20261224-183005");
        // An existing file would lead to the name ending in -2, as the test above shows; a
        // directory in the way makes the call fail instead.
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetFloat("coin", 1234.5f);
            var failed = Assert.Throws<IOException>(() => store.ClearKeepingCopy(At));
            Assert.Contains(StorePath + ".reset-20261224-183005", failed.Message, StringComparison.Ordinal);
            Assert.Equal(1234.5f, store.GetFloat("coin", 0));
        }
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(1234.5f, reopened.GetFloat("coin", 0));
    }

    /// <summary>
    /// With no file there is nothing to name a copy after, so the result is null and the entries
    /// are still cleared.
    /// </summary>
    [Fact]
    public void A_store_in_memory_starts_over_without_a_copy()
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("LevelId", 1002);
        Assert.Null(store.ClearKeepingCopy(At));
        Assert.False(store.HasKey("LevelId"));
    }
}
