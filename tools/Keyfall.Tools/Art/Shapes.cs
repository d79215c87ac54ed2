/*
 * Builds vector outlines as new SKPath objects, which the caller fills or strokes and then owns.
 * Most take a centre and a size and are worked out from them, with y growing downward as on the
 * canvas. Ear goes from corner points instead, and Mirror works on a finished path.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Path builders for the shapes the characters and icons are made of.</summary>
internal static class Shapes
{
    /// <summary>
    /// rx and ry are radii, so the oval is twice as wide and high as these values.
    /// </summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    public static SKPath RotatedOval(float cx, float cy, float rx, float ry, float degrees)
    {
        var path = Oval(0, 0, rx, ry);
        // The oval is built around 0,0, turned, and only then moved. Moving it first would swing
        // it around the canvas origin instead of its own centre. Positive degrees turn it
        // clockwise on screen.
        path.Transform(SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return path;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return path;
    }

    /// <summary>A triangle whose tip is rounded over <paramref name="round"/> units.</summary>
    public static SKPath Ear(SKPoint outer, SKPoint tip, SKPoint inner, float round)
    {
        // a and b lie on the two sides, round units from the tip, and the curve between them uses
        // the tip as its control point, so it bends toward the tip without touching it. round
        // should stay below the length of both sides, or a and b pass the base corners.
        var a = Toward(tip, outer, round);
        var b = Toward(tip, inner, round);
        var path = new SKPath();
        path.MoveTo(outer);
        path.LineTo(a);
        path.QuadTo(tip, b);
        path.LineTo(inner);
        path.Close();
        return path;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90f)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Corners alternate between the outer and inner radius, 180 / points degrees apart.
            // With five points that is 36 degrees, so the angles run -90, -54, -18 and so on; -90
            // puts the first tip straight up.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        path.Close();
        return path;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        // The numbers below are on a scale where size is 100: the heart is 100 wide and reaches
        // from 50 above the centre to 38 below it. The path starts at the bottom tip, climbs the
        // left side to the notch at 34 above the centre, and returns down the right. Both halves
        // use the same offsets with opposite signs, so change them in pairs.
        var s = size / 100f;
        var path = new SKPath();
        path.MoveTo(cx, cy + 38 * s);
        path.CubicTo(cx - 8 * s, cy + 30 * s, cx - 50 * s, cy + 2 * s, cx - 50 * s, cy - 18 * s);
        path.CubicTo(cx - 50 * s, cy - 40 * s, cx - 30 * s, cy - 50 * s, cx - 20 * s, cy - 50 * s);
        path.CubicTo(cx - 10 * s, cy - 50 * s, cx - 2 * s, cy - 44 * s, cx, cy - 34 * s);
        path.CubicTo(cx + 2 * s, cy - 44 * s, cx + 10 * s, cy - 50 * s, cx + 20 * s, cy - 50 * s);
        path.CubicTo(cx + 30 * s, cy - 50 * s, cx + 50 * s, cy - 40 * s, cx + 50 * s, cy - 18 * s);
        path.CubicTo(cx + 50 * s, cy + 2 * s, cx + 8 * s, cy + 30 * s, cx, cy + 38 * s);
        path.Close();
        return path;
    }

    /// <summary>A cut gem seen from the front: flat top, pointed bottom.</summary>
    public static SKPath Gem(float cx, float cy, float w, float h)
    {
        var path = new SKPath();
        // For w = h = 100 the flat top runs from -28 to 28 at 50 above the centre, the widest
        // points lie 16 above it, and the tip lies 50 below.
        path.MoveTo(cx - w * 0.28f, cy - h * 0.5f);
        path.LineTo(cx + w * 0.28f, cy - h * 0.5f);
        path.LineTo(cx + w * 0.5f, cy - h * 0.16f);
        path.LineTo(cx, cy + h * 0.5f);
        path.LineTo(cx - w * 0.5f, cy - h * 0.16f);
        path.Close();
        return path;
    }

    public static SKPath Paw(float cx, float cy, float size)
    {
        var s = size / 100f;
        // One large pad and four toes placed evenly left and right. At size 100 the paw spans 46
        // to each side, 49 up and 39 down, so it fits within size.
        var path = Oval(cx, cy + 14 * s, 30 * s, 25 * s);
        path.AddPath(Oval(cx - 34 * s, cy - 14 * s, 12 * s, 15 * s));
        path.AddPath(Oval(cx - 12 * s, cy - 34 * s, 12 * s, 15 * s));
        path.AddPath(Oval(cx + 12 * s, cy - 34 * s, 12 * s, 15 * s));
        path.AddPath(Oval(cx + 34 * s, cy - 14 * s, 12 * s, 15 * s));
        return path;
    }

    /// <summary>
    /// Flips a copy around x = 0 and leaves the argument as it was. A point at x = 30 lands at -30,
    /// so the path should be laid out around x = 0 for the two halves to match.
    /// </summary>
    public static SKPath Mirror(SKPath path)
    {
        var copy = new SKPath(path);
        copy.Transform(SKMatrix.CreateScale(-1, 1));
        return copy;
    }

    /// <summary>
    /// Walks distance along the line from one point to the other. The points must differ, since a
    /// zero length makes the division give NaN.
    /// </summary>
    private static SKPoint Toward(SKPoint from, SKPoint to, float distance)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        return new SKPoint(from.X + dx / len * distance, from.Y + dy / len * distance);
    }
}
