namespace PixelSiege.Framework.Tessel;

/// <summary>Reader of the settings asset "SettingAsset".</summary>
public sealed class SettingReader : IAssetReader<SettingReader, SettingAsset>
{
    public override string AssetNameInResources() => "SettingAsset";
}
