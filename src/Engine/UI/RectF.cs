/*
 * Stores a corner and a size, so Intersect works on the derived corners and converts back through
 * FromMinMax.
 */
using System.Numerics;

namespace Gridiron.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the top-left corner (y grows downwards).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public RectF Intersect(in RectF o)
    {
        var min = Vector2.Max(Min, o.Min);
        // Clamping to min keeps sizes from going negative: spans 0 to 10 and 20 to 30 give width 0
        // at 20.
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }
}
