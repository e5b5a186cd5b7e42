namespace PixelSiege.Game.Play;

/// <summary>One queued shot of the cannon, held by value in the queue, so queuing a shot makes no object.</summary>
public struct ShootItem
{
    public int number;
    public Cannon.ShootType type = Cannon.ShootType.Darts;

    public ShootItem() { }
}
