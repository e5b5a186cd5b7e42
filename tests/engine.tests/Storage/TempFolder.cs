namespace PixelSiege.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, deleted with its contents on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Its own folder directly under temp: a shared parent made by another user would be unwritable.
        Path = Directory.CreateTempSubdirectory("pixelsiege-tests-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
