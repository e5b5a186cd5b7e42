using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>A static collider a query circle overlaps: the point of it nearest the circle's centre, and the normal towards that centre.</summary>
internal struct GridHit
{
    public ColliderRecord Collider;
    public NVec2 Point;
    public NVec2 Normal;
}
