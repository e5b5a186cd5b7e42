using NVec2 = System.Numerics.Vector2;

namespace PixelSiege.Engine.Physics;

/// <summary>One touching contact after the step (from Aether or the static grid); <see cref="A"/> has the lower serial.</summary>
internal struct ContactRecord
{
    public ColliderRecord A;
    public ColliderRecord B;
    public long Key;
    public int Sequence;
    /// <summary>Normal from A towards B.</summary>
    public NVec2 Normal;
    public int PointCount;
    public NVec2 P0;
    public NVec2 P1;
}
