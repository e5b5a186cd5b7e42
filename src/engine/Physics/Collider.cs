namespace PixelSiege.Engine.Physics;

/// <summary>A 2D collision shape in the x–y plane; a trigger reports overlaps and never pushes.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps only.</summary>
    public bool isTrigger;
}
