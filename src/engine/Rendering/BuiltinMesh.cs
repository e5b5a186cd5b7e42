namespace PixelSiege.Engine.Rendering;

/// <summary>The meshes the window host builds itself. All are about one unit across, centred on the origin.</summary>
public enum BuiltinMesh
{
    /// <summary>Nothing is drawn.</summary>
    None = 0,
    /// <summary>Unit cube.</summary>
    Cube,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 2 along y.</summary>
    Cylinder,
    /// <summary>Flat toothed disc of diameter 1 in the x–y plane, thin along z.</summary>
    Gear,
    /// <summary>Cylinder body with a cone nose pointing along +z, length 1.</summary>
    Missile,
    /// <summary>Unit square in the x–y plane, facing −z (towards a camera looking along +z).</summary>
    Quad,
}
