using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Content;

/// <summary>Static view of the running host's content store.</summary>
public static class Resources
{
    /// <summary>The resource at <paramref name="path"/> of type <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class =>
        (GameHost.Current ?? throw new InvalidOperationException("No host is running.")).Content.Load<T>(path);
}
