using System.Numerics;

namespace Keyfall.Engine;

/// <summary>An axis-aligned rectangle, y up: (X, Y) is the lower-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Right => X + Width;

    public float Bottom => Y;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public bool Overlaps(in RectF other) => other.Left < Right && other.Right > Left && other.Bottom < Top && other.Top > Bottom;

    /// <summary>The part both rectangles cover (empty, at the nearer edges, when they do not meet).</summary>
    public RectF Intersect(in RectF other)
    {
        var left = MathF.Max(Left, other.Left);
        var bottom = MathF.Max(Bottom, other.Bottom);
        var right = MathF.Min(Right, other.Right);
        var top = MathF.Min(Top, other.Top);
        return new RectF(left, bottom, MathF.Max(0f, right - left), MathF.Max(0f, top - bottom));
    }

    /// <summary>The bounding box of this rectangle after a transform.</summary>
    public RectF Transform(in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(Left, Bottom), m);
        var b = Vector2.Transform(new Vector2(Right, Bottom), m);
        var c = Vector2.Transform(new Vector2(Left, Top), m);
        var d = Vector2.Transform(new Vector2(Right, Top), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
