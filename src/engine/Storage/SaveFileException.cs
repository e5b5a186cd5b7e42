namespace PixelSiege.Engine.Storage;

/// <summary>
/// The save (or its folder) cannot be used: the message names the file, what is wrong with it and what to do,
/// so it can be shown to the player as it stands.
/// </summary>
public sealed class SaveFileException : IOException
{
    /// <summary>Creates the exception for <paramref name="filePath"/>; <paramref name="problem"/> and <paramref name="advice"/> are whole sentences.</summary>
    public SaveFileException(string filePath, string problem, string advice, Exception? innerException = null)
        : base($"The save file '{filePath}' {problem}. {advice}", innerException)
    {
        FilePath = filePath;
    }

    /// <summary>The file (or folder) concerned.</summary>
    public string FilePath { get; }
}
