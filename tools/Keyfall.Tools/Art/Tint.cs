/*
 * Derives shades, fades and blends from a base colour: Lighter and Darker both go through Shift,
 * which moves the HSL lightness, while Mix blends the RGBA bytes directly.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Colour arithmetic in HSL, so a skin's shades come from one base colour.</summary>
internal static class Tint
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Lighter(this SKColor color, float amount) => Shift(color, amount);

    public static SKColor Darker(this SKColor color, float amount) => Shift(color, -amount);

    /// <summary>
    /// Replaces the colour's own alpha instead of scaling it; 0.5 gives 127.5, cut to 127.
    /// </summary>
    public static SKColor Alpha(this SKColor color, float alpha) => color.WithAlpha((byte)Math.Clamp(alpha * 255f, 0f, 255f));

    public static SKColor Mix(this SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    private static SKColor Shift(SKColor color, float amount)
    {
        // Lightness runs from 0 to 100 here, so an amount of 0.07 adds 7 points.
        color.ToHsl(out var h, out var s, out var l);
        return SKColor.FromHsl(h, s, Math.Clamp(l + amount * 100f, 0f, 100f), color.Alpha);
    }
}
