namespace PixelSiege.Engine.Maths;

/// <summary>An 8-bit-per-channel colour with alpha, as stored in images.</summary>
/// <param name="r">Red, 0–255.</param>
/// <param name="g">Green, 0–255.</param>
/// <param name="b">Blue, 0–255.</param>
/// <param name="a">Alpha, 0 (transparent) to 255 (opaque).</param>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
