/*
 * Gives a test a temporary folder on disk and a headless host that reads content from it: write
 * the JSON first, then load it, and dispose to delete the folder with everything in it.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Tests.Content;

/// <summary>A temporary content folder with a host over it.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        ComponentTypes.Register(typeof(FieldProbe).Assembly);
        Root = Directory.CreateTempSubdirectory("pixelsiege-content-").FullName;
        Host = new HeadlessHost(new HostOptions { ContentRoot = Root });
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public ContentStore Store => Host.Content;

    public void Write(string path, string json)
    {
        // WriteAllText makes no folders, so those named in the path are created first.
        var full = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
