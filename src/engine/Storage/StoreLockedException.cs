namespace PixelSiege.Engine.Storage;

/// <summary>Thrown when a profile's store is already open in another process.</summary>
public sealed class StoreLockedException : Exception
{
    /// <summary>Creates the exception for the profile store at <paramref name="filePath"/>.</summary>
    public StoreLockedException(string filePath, Exception? innerException = null)
        : base(
            $"The save file '{filePath}' is already in use by another running copy of the game " +
            $"(lock file '{filePath}.lock'). Close the other copy and start again.",
            innerException)
    {
        FilePath = filePath;
    }

    /// <summary>The profile store file that is held by the other process.</summary>
    public string FilePath { get; }
}
