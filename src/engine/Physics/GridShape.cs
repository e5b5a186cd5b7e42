using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>A static collider's exact outline as the static grid holds it: a circle or a box, in the body's frame.</summary>
internal readonly record struct GridShape(NVec2 Centre, NVec2 Half, bool IsCircle)
{
    /// <summary>Too thin to touch anything (a shape scaling in from 0).</summary>
    public bool IsEmpty => Half.X < 1e-5f || Half.Y < 1e-5f;
}
