using System.Numerics;

namespace PixelSiege.Engine.Maths;

/// <summary>An axis-aligned rectangle: <see cref="x"/>, <see cref="y"/> is its minimum corner (bottom left, y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>The minimum corner.</summary>
    public Vector2 min => new(x, y);

    /// <summary>The maximum corner.</summary>
    public Vector2 max => new(x + width, y + height);

    /// <summary>Width and height.</summary>
    public Vector2 size => new(width, height);

    /// <summary>The centre point.</summary>
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>Left edge.</summary>
    public float xMin => x;

    /// <summary>Bottom edge.</summary>
    public float yMin => y;

    /// <summary>Right edge.</summary>
    public float xMax => x + width;

    /// <summary>Top edge.</summary>
    public float yMax => y + height;

    /// <summary>True when <paramref name="point"/> lies inside (minimum edges included, maximum edges not); an empty or negative rectangle contains nothing.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>The rectangle spanned by two corners.</summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; an empty rectangle (zero size) where they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var lo = Vector2.Max(a.min, b.min);
        var hi = Vector2.Max(lo, Vector2.Min(a.max, b.max));
        return MinMax(lo, hi);
    }
}
