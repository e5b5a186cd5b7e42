namespace PixelSiege.Engine.Content;

/// <summary>Placeholder until the codec lands.</summary>
public sealed class PixelImage;
