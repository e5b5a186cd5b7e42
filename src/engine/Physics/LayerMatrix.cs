using nkast.Aether.Physics2D.Dynamics;

namespace PixelSiege.Engine.Physics;

/// <summary>Which of the 32 layers collide with which (symmetric), and the Aether filters that follow from it.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] layerMasks = new uint[32];

    public LayerMatrix() => Array.Fill(layerMasks, uint.MaxValue);

    /// <summary>Bit b set: this layer collides with layer b.</summary>
    public uint MaskOf(int layer) => layerMasks[layer];

    public void Set(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    public bool Get(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    public void Load(IReadOnlyList<uint> masks)
    {
        ArgumentNullException.ThrowIfNull(masks);
        if (masks.Count != 32) throw new ArgumentException($"A layer matrix has 32 rows, got {masks.Count}.", nameof(masks));
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                if (((masks[a] >> b) & 1) != ((masks[b] >> a) & 1))
                    throw new ArgumentException($"The layer matrix is not symmetric at layers {a} and {b}.", nameof(masks));
            }
        }
        for (int a = 0; a < 32; a++) layerMasks[a] = masks[a];
    }

    /// <summary>The layers that anything on one of <paramref name="layers"/> (a bit each) collides with.</summary>
    public uint ReachOf(uint layers)
    {
        uint reach = 0;
        for (int layer = 0; layers != 0; layer++, layers >>= 1)
        {
            if ((layers & 1) != 0) reach |= layerMasks[layer];
        }
        return reach;
    }

    /// <summary>Gives the collider's fixtures its layer's category and mask.</summary>
    public void Filter(ColliderRecord c)
    {
        int layer = c.Collider.gameObject.layer;
        c.BuiltLayer = layer;
        var category = (Category)(1 << layer);
        var mask = (Category)unchecked((int)layerMasks[layer]);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }
}
