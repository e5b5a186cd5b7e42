namespace PixelSiege.Engine.Content;

/// <summary>Placeholder until the codec lands.</summary>
public static class PngCodec
{
    /// <summary>Placeholder.</summary>
    public static PixelImage Decode(byte[] data, string sourceName) => throw new NotImplementedException();
}
