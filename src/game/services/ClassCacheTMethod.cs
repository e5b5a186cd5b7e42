namespace PixelSiege.Game.Services;

/// <summary>An element of a <see cref="ClassCache{T}"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The framework names it so.")]
public interface ClassCacheTMethod
{
    /// <summary>Releases the element for good.</summary>
    void Destroy();

    /// <summary>Makes the element inert before it is parked.</summary>
    void Hide();
}
