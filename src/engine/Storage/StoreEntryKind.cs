namespace PixelSiege.Engine.Storage;

/// <summary>The kind of value a <see cref="KeyValueStore"/> entry holds.</summary>
public enum StoreEntryKind
{
    /// <summary>A 32-bit integer.</summary>
    Int = 0,

    /// <summary>A finite 32-bit float.</summary>
    Float = 1,

    /// <summary>A text value.</summary>
    Text = 2,
}
