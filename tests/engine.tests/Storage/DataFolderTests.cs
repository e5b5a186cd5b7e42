/*
 * Checks how the data folder is chosen and created, and how profile names become store paths
 * inside it. Environment variables come from a lookup function passed to Resolve, so the cases
 * don't depend on the machine's real settings, and the paths expected to be created lie under a
 * temporary folder.
 */
using PixelSiege.Engine.Storage;

namespace PixelSiege.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case finds a directory that another one
    /// created.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("cli", "cli")]
    [InlineData(null, "env")]
    [InlineData("", "env")]
    public void OverridesComeFirstAndTheFolderIsCreated(string? overrideName, string expectedName)
    {
        // Both variables are set, so the case also shows PIXELSIEGE_DATA_DIR winning over
        // XDG_DATA_HOME.
        var env = Environment(("PIXELSIEGE_DATA_DIR", folder.File("env")), ("XDG_DATA_HOME", folder.File("xdg")));
        // Null and empty go through unchanged, as joining them to the folder would hide the
        // fallback being tested.
        var overrideDir = overrideName is { Length: > 0 } ? folder.File(overrideName) : overrideName;

        var resolved = DataFolder.Resolve(overrideDir, env);

        Assert.Equal(folder.File(expectedName), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("xdg", "xdg/PixelSiege")]
    [InlineData(null, "home/.local/share/PixelSiege")]
    [InlineData("", "home/.local/share/PixelSiege")]
    [InlineData("relative/data", "home/.local/share/PixelSiege")]
    public void OnLinuxTheXdgDataHomeIsUsedWhenAbsolute(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Attribute arguments must be constants, so "xdg" is swapped here for an absolute path
        // known only at run time.
        var xdgValue = xdg is "xdg" ? folder.File("xdg") : xdg;
        var env = Environment(("HOME", folder.File("home")), ("XDG_DATA_HOME", xdgValue));

        var resolved = DataFolder.Resolve(null, env);

        Assert.Equal(folder.File(expected), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void ProfileStoreLivesInTheDataFolder()
    {
        Assert.Equal(Path.Combine(folder.Path, "default.save.db"), DataFolder.ProfileStorePath(folder.Path));
        Assert.Equal(Path.Combine(folder.Path, "second.save.db"), DataFolder.ProfileStorePath(folder.Path, "second"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void ProfileNamesThatAreNotPlainFileNamesAreRefused(string profile) =>
        Assert.ThrowsAny<ArgumentException>(() => DataFolder.ProfileStorePath(folder.Path, profile));

    /// <summary>
    /// For a name not listed, Array.Find returns a default tuple whose Value is null, so it reads
    /// as unset.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string? Value)[] variables) =>
        name => Array.Find(variables, v => v.Name == name).Value;
}
