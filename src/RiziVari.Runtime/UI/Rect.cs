/*
 * Keeps only a corner and a size, from which edges and centre are computed on each read; nothing
 * normalises a negative size.
 */
using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so an empty rectangle still contains its own corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Raising max to at least min stops a negative size: spans 0..10 and 20..30 give min 20,
        // max 20, width 0.
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return FromMinMax(min, max);
    }

    public float this[int axis] => axis == 0 ? Width : Height;
}
