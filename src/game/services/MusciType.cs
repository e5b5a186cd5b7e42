namespace PixelSiege.Game.Services;

/// <summary>The sound set of a <see cref="ButtonSound"/>; only <see cref="Normal"/> plays.</summary>
public enum MusciType
{
    Normal = 0,
}
