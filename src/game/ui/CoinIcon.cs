using PixelSiege.Engine.Content;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.UI;

/// <summary>
/// A flying coin of the coin layer: the reward it carries, and the two steps its tweens end in, made once per icon
/// so that a stream of coins allocates nothing once the pool has grown.
/// </summary>
public sealed class CoinIcon : Behaviour
{
    [NonSerializedField] public int value;
    internal MoneyEffect? layer;
    // Where it stands in its layer's list of icons in flight.
    internal int slot;
    internal Action fly = null!;
    internal Action land = null!;

    protected override void Awake()
    {
        fly = () => layer?.Fly(this);
        land = () => layer?.Land(this);
    }
}
