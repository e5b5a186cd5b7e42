namespace PixelSiege.Engine.Content;

/// <summary>Base of plain data assets read from a JSON object of fields (settings and the like).</summary>
public abstract class DataAsset
{
    /// <summary>Resource path the asset was loaded from.</summary>
    [NonSerializedField]
    public string resourcePath = "";
}
