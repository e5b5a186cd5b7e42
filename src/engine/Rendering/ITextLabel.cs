namespace PixelSiege.Engine.Rendering;

/// <summary>A component that shows a text (UI labels, 3D text meshes); lets the game fill texts without knowing the kind.</summary>
public interface ITextLabel
{
    /// <summary>The text shown.</summary>
    string text { get; set; }
}
