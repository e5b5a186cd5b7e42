/*
 * Checks the error a player gets when a save path or data folder is unusable. Each case builds one
 * obstacle in a fresh temp folder, then calls DataFolder.Resolve or KeyValueStore.Open and
 * inspects the exception's message. The case description is more than a label, because its text
 * picks both the obstacle and the call.
 */
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

/// <summary>Paths that cannot hold a save: one line naming the path and what to do, never the bare system message.</summary>
public sealed class SavePathTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Columns are the case, the path relative to the temp folder, and a piece of the message.
    /// '{folder}' is filled in by the test, since the folder does not exist yet when this data is
    /// built.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths() => new()
    {
        { "save path is a folder", "default.save.db", "is a folder, not a file. Move the folder away" },
        { "folder of the save is a file", "blocker/default.save.db", "its folder '{folder}/blocker' could not be created" },
        { "data folder is a file", "blocker", "a file of that name is in the way). Move away what is in its place" },
        { "a parent of the data folder is a file", "blocker/saves/here", "('{folder}/blocker' is a file, not a folder). Move away what is in its place" },
        // A data folder linked to a drive that is not mounted.
        { "data folder is a link to nothing", "link", "('{folder}/link' links to '{folder}/nowhere', which is not a folder). Move away" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void APathThatCannotHoldASaveIsOneLineNamingItAndWhatToDo(string bad, string relative, string expected)
    {
        var path = folder.File(relative);
        if (bad == "save path is a folder") Directory.CreateDirectory(path);
        else if (bad == "data folder is a link to nothing") File.CreateSymbolicLink(path, folder.File("nowhere"));
        else File.WriteAllText(folder.File("blocker"), "in the way");

        var ex = Assert.ThrowsAny<IOException>(() =>
        {
            // Three descriptions contain "data folder" and go to Resolve; rewording one would
            // silently send it to Open.
            if (bad.Contains("data folder", StringComparison.Ordinal)) DataFolder.Resolve(path);
            else KeyValueStore.Open(path).Dispose();
        });
        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected.Replace("{folder}", folder.Path, StringComparison.Ordinal), ex.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
