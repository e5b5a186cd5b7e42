using System.Globalization;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Scene data for the layer collision matrix: put it on an object in the scene; when it wakes, every pair in
/// <see cref="ignoreLayerPairs"/> ("a:b", layers 0–31) stops colliding in the current physics world.
/// A malformed entry is an error naming the object and the entry. It also sets whether moving bodies are swept
/// against scenery (<see cref="continuousCollision"/>).
/// </summary>
public sealed class PhysicsSettings : Behaviour
{
    /// <summary>Layer pairs that never touch, each written "a:b".</summary>
    public string[] ignoreLayerPairs = [];

    /// <summary>Sweeps moving bodies against scenery; see <see cref="PhysicsWorld.continuousCollision"/>.</summary>
    public bool continuousCollision = true;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        var physics = RequiredHost.Physics;
        foreach (var entry in ignoreLayerPairs)
        {
            var (a, b) = Parse(entry);
            physics.SetLayerCollision(a, b, false);
        }
        physics.continuousCollision = continuousCollision;
    }

    private (int a, int b) Parse(string entry)
    {
        var parts = (entry ?? "").Split(':');
        if (parts.Length == 2 && TryLayer(parts[0], out int a) && TryLayer(parts[1], out int b)) return (a, b);
        throw new FormatException($"PhysicsSettings on '{name}': ignoreLayerPairs entry \"{entry}\" is not \"a:b\" with layers 0 to 31.");
    }

    private static bool TryLayer(string s, out int layer) =>
        int.TryParse(s.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out layer) && layer is >= 0 and <= 31;
}
