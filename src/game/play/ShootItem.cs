namespace PixelSiege.Game.Play;

/// <summary>One queued shot of the cannon.</summary>
public sealed class ShootItem
{
    public int number;
    public Cannon.ShootType type = Cannon.ShootType.Darts;
}
