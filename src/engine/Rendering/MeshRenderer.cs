using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material as assigned, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial;

    // This renderer's own copy; it is in use while it is also the shared material.
    private Material? instance;

    /// <summary>
    /// This renderer's own material. The first read copies <see cref="sharedMaterial"/> (white when none) into an
    /// instance only this renderer uses; assigning a material makes it this renderer's own without copying.
    /// </summary>
    public Material material
    {
        get
        {
            if (instance is null || !ReferenceEquals(instance, sharedMaterial))
            {
                instance = sharedMaterial is null ? new Material("Default (Instance)") : new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = instance;
            }
            return instance;
        }
        set
        {
            sharedMaterial = value;
            instance = value;
        }
    }
}
