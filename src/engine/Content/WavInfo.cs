namespace PixelSiege.Engine.Content;

/// <summary>Placeholder until the codec lands.</summary>
public static class WavInfo
{
    /// <summary>Placeholder.</summary>
    public static (int sampleRate, int channels, int frames, float lengthSeconds) Read(byte[] data, string sourceName) => throw new NotImplementedException();
}
