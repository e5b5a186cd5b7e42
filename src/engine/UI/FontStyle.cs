namespace PixelSiege.Engine.UI;

/// <summary>Weight of a <see cref="Text"/>'s font.</summary>
public enum FontStyle
{
    /// <summary>The regular sans.</summary>
    Normal,
    /// <summary>The bold sans.</summary>
    Bold,
}
