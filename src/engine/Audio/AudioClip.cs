namespace PixelSiege.Engine.Audio;

/// <summary>A loaded sound: its encoded bytes (for a real backend) and its length.</summary>
public sealed class AudioClip(string name, byte[] data, float length)
{
    /// <summary>Resource name of the clip.</summary>
    public string name { get; } = name;

    /// <summary>The file's bytes (WAV).</summary>
    public byte[] Data { get; } = data;

    /// <summary>Length in seconds.</summary>
    public float length { get; } = length;

    /// <summary>Backend-owned handle (a decoded sound), created on first play.</summary>
    public object? BackendHandle { get; set; }
}
