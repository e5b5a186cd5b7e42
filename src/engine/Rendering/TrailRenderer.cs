using System.Numerics;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: its world position is recorded once per frame (after the late
/// ticks of behaviours before it) into a fixed ring, and points older than <see cref="time"/> drop off.
/// Point 0 is the newest; width and colour run from the start values there to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Most points a trail keeps; older ones are overwritten.</summary>
    public const int Capacity = 128;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] stamps = new float[Capacity];
    private int head = -1;
    private int count;

    /// <summary>Seconds a point stays.</summary>
    public float time = 0.3f;

    /// <summary>Width at the newest point.</summary>
    public float startWidth = 0.1f;

    /// <summary>Width at the oldest point.</summary>
    public float endWidth;

    /// <summary>Colour at the newest point.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the oldest point.</summary>
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>While false no new points are added; the existing ones still fade out.</summary>
    public bool emitting = true;

    /// <summary>Points currently in the trail.</summary>
    public int positionCount => count;

    /// <summary>World position of point <paramref name="index"/> (0 = newest).</summary>
    public Vector3 GetPosition(int index) => points[Slot(index)];

    /// <summary>Seconds since point <paramref name="index"/> was recorded (0 = newest).</summary>
    public float GetAge(int index) => (float)RequiredHost.Clock.Time - stamps[Slot(index)];

    /// <summary>Width at an age, between the start and end widths.</summary>
    public float WidthAt(float age) => Mathf.Lerp(startWidth, endWidth, time > 0 ? age / time : 1);

    /// <summary>Colour at an age, between the start and end colours.</summary>
    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, time > 0 ? age / time : 1);

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = -1;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        float now = (float)RequiredHost.Clock.Time;
        while (count > 0 && now - stamps[Slot(count - 1)] > time) count--;
        if (!emitting) return;
        head = (head + 1) % Capacity;
        points[head] = transform.position;
        stamps[head] = now;
        if (count < Capacity) count++;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return (head - index + Capacity) % Capacity;
    }
}
