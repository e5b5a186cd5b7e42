namespace PixelSiege.Engine.Tweens;

/// <summary>What a tween drives; transform kinds need no delegates, so starting one allocates nothing.</summary>
internal enum TweenKind
{
    Float,
    Vector,
    Position,
    LocalPosition,
    LocalPositionX,
    Scale,
    Rotation,
    LocalRotation,
    RotationEuler,
    LocalRotationEuler,
    Path,
}
