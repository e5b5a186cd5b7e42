namespace PixelSiege.Engine.Storage;

/// <summary>Thrown when a profile's store is already open in another copy of the game, or held by another program.</summary>
public sealed class StoreLockedException : Exception
{
    /// <summary>Creates the exception for the profile store at <paramref name="filePath"/>.</summary>
    public StoreLockedException(string filePath, Exception? innerException = null)
        : this(filePath, busy: false, innerException)
    {
    }

    internal StoreLockedException(string filePath, bool busy, Exception? innerException)
        : base(
            busy
                ? $"The save file '{filePath}' is held by another program (it is in the middle of a change). " +
                  "Close that program and start again."
                : $"The save file '{filePath}' is already in use by another running copy of the game " +
                  $"(lock file '{filePath}.lock'). Close the other copy and start again.",
            innerException)
    {
        FilePath = filePath;
    }

    /// <summary>The profile store file that is held by the other process.</summary>
    public string FilePath { get; }
}
