using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Framework.Tessel;

/// <summary>Loads one data asset from the resource folder on first use and keeps it for the run.</summary>
public abstract class IAssetReader<TReader, TAsset>
    where TReader : IAssetReader<TReader, TAsset>, new()
    where TAsset : DataAsset
{
    private static TAsset? cachedAsset;

    static IAssetReader() => StaticState.Register(static () => cachedAsset = null);

    /// <summary>The reader instance of this asset type.</summary>
    public static TReader Instance { get; } = new();

    /// <summary>The asset, loaded on first access; null (and logged) when the resource folder has none, so the next access tries again.</summary>
    public static TAsset? Asset
    {
        get
        {
            if (cachedAsset is not null) return cachedAsset;
            var name = Instance.AssetNameInResources();
            cachedAsset = Resources.Load<TAsset>(name);
            if (cachedAsset is null) Log.Error("Resources 资源目录中无法找到 配置文件 -> " + name);
            return cachedAsset;
        }
    }

    /// <summary>Resource name of the asset.</summary>
    public virtual string AssetNameInResources() => typeof(TAsset).Name;
}
