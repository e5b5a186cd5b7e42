namespace PixelSiege.Engine.Physics;

/// <summary>A touching contact as seen from one side, valid only during the callback it is passed to.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;
}
