/*
 * Builds a new SKPaint on each call, so a caller can change its paint without touching another's,
 * and owns it. The gradient methods fix their points in the coordinates in force when the paint is
 * used, so these must match the shape being filled.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Short-hand paints for the painters: every shape is anti-aliased, strokes are round.</summary>
internal static class Pens
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// With null positions the colours are spread evenly; otherwise there must be one position per
    /// colour, rising from 0 to 1. Clamp carries the end colours on past both points.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? positions = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, positions, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Both points have x = 0, so the colour depends on height alone and the shape may lie anywhere
    /// across.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => Linear(0, top, 0, bottom, colors);

    public static SKPaint Radial(float cx, float cy, float radius, SKColor[] colors, float[]? positions = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, positions, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft drop shadow under whatever is drawn with the returned paint's filter.</summary>
    public static SKPaint Shadow(SKColor color, float blur) => new()
    {
        Color = color,
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };
}
