using Vector3 = System.Numerics.Vector3;

using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Physics;

/// <summary>A touching contact as seen from one side; the object is reused, valid only during the callback it is passed to.</summary>
public sealed class Collision
{
    private Vector3[] points = new Vector3[4];

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Number of contact points (0 is possible when shapes only just overlap).</summary>
    public int contactCount { get; private set; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; private set; }

    /// <summary>World contact point <paramref name="index"/>; z is the receiving collider's z.</summary>
    public Vector3 GetContactPoint(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {contactCount} contact points.");
        return points[index];
    }

    internal void Begin(Collider other, Vector3 normalTowardsSelf)
    {
        collider = other;
        normal = normalTowardsSelf;
        contactCount = 0;
    }

    internal void AddPoint(Vector3 p)
    {
        if (contactCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[contactCount++] = p;
    }
}
