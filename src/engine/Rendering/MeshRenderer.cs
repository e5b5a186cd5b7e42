namespace PixelSiege.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? shared;
    private bool ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material. The first read copies <see cref="sharedMaterial"/> (white when none) into an
    /// instance only this renderer uses; assigning a material makes it this renderer's own without copying.
    /// </summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || shared is null)
            {
                shared = shared is null ? new Material("Default (Instance)") : new Material(shared) { name = shared.name + " (Instance)" };
                ownsMaterial = true;
            }
            return shared;
        }
        set
        {
            shared = value;
            ownsMaterial = true;
        }
    }
}
