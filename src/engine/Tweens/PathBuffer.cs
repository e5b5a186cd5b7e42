using System.Numerics;

namespace PixelSiege.Engine.Tweens;

/// <summary>
/// The points of one path tween and their running distances. Buffers are pooled by the tween system apart
/// from the tweens, so only as many exist as paths run at once, each grown to the longest path it held.
/// </summary>
internal sealed class PathBuffer(int capacity)
{
    private Vector3[] points = new Vector3[capacity];
    private float[] distances = new float[capacity];
    private int count;

    /// <summary>Copies <paramref name="worldPoints"/> after a free slot 0 for the start position.</summary>
    public void Fill(Vector3[] worldPoints)
    {
        count = worldPoints.Length + 1;
        if (points.Length < count)
        {
            points = new Vector3[count];
            distances = new float[count];
        }
        Array.Copy(worldPoints, 0, points, 1, worldPoints.Length);
    }

    /// <summary>Sets the start position and measures the path.</summary>
    public void Begin(Vector3 start)
    {
        points[0] = start;
        distances[0] = 0;
        for (int i = 1; i < count; i++) distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    /// <summary>
    /// The point at share <paramref name="w"/> of the path's length, so the speed is constant. Shares below 0
    /// (Back, Elastic) run on backwards along the first segment; shares past 1 stay at the last point.
    /// </summary>
    public Vector3 PointAt(float w)
    {
        int last = count - 1;
        float total = distances[last];
        if (w >= 1f || total <= 0f) return points[last];
        float d = w * total;
        int i = 1;
        while (i < last && distances[i] < d) i++;
        float length = distances[i] - distances[i - 1];
        if (length <= 0f) return points[i];
        return Vector3.Lerp(points[i - 1], points[i], (d - distances[i - 1]) / length);
    }
}
