using PixelSiege.Engine.Content;

namespace PixelSiege.Framework.Tessel;

/// <summary>The framework's settings, read from content/SettingAsset.json.</summary>
public sealed class SettingAsset : DataAsset
{
    /// <summary>System-language code chosen at start-up.</summary>
    public int Language;
}
