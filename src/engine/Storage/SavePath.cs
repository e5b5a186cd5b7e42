namespace PixelSiege.Engine.Storage;

/// <summary>Where a save really is: the full path with file links followed, its folder made.</summary>
internal static class SavePath
{
    /// <exception cref="SaveFileException">The path is a folder, or its folder cannot be made.</exception>
    public static string Resolve(string filePath)
    {
        var path = Path.GetFullPath(filePath);
        // Two data folders linking to one save must share one lock, so the lock sits next to the file the links end at.
        var file = new FileInfo(path);
        if (file.LinkTarget is not null && file.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            path = target.FullName;
        }

        if (Directory.Exists(path))
        {
            throw new SaveFileException(path, "is a folder, not a file", "Move the folder away, or choose another data folder with --data-dir.");
        }

        var folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(
                path, $"cannot be made: its folder '{folder}' could not be created ({e.Message.TrimEnd('.')})",
                "Move away what is in its place, or choose another data folder with --data-dir.", e);
        }

        return path;
    }
}
