namespace PixelSiege.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
