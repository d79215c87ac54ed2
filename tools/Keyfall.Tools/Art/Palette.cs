/*
 * Holds the named colours as SKColor values, parsed from hex by Tint.Hex once, when the class is
 * first initialised. SKColor is an immutable value type, so a painter that needs another opacity
 * makes a changed copy, as the mock screens do with Ink, and the shared colour stays as it was.
 * Changing a value here recolours whatever is painted with it the next time the pictures are
 * drawn.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>The colours every picture shares, so the game reads as one hand.</summary>
internal static class Palette
{
    public static readonly SKColor Ink = Tint.Hex("#3A2B3C");
    public static readonly SKColor White = Tint.Hex("#FFFFFF");
    public static readonly SKColor Cream = Tint.Hex("#FFF6EA");
    public static readonly SKColor Blush = Tint.Hex("#FF8FAE");
    public static readonly SKColor Nose = Tint.Hex("#F27A9B");
    public static readonly SKColor InnerEar = Tint.Hex("#F7A8BE");
    /// <summary>
    /// Here and below, a colour with a Deep partner is the lighter of the two, so swapping a pair
    /// turns its shading upside down.
    /// </summary>
    public static readonly SKColor Gold = Tint.Hex("#FFC83D");
    public static readonly SKColor GoldDeep = Tint.Hex("#E89B0C");
    public static readonly SKColor Jewel = Tint.Hex("#3FD0FF");
    public static readonly SKColor JewelDeep = Tint.Hex("#1A7FE0");
    public static readonly SKColor Red = Tint.Hex("#F2455A");
    public static readonly SKColor RedDeep = Tint.Hex("#C21F3A");
    public static readonly SKColor Green = Tint.Hex("#4CCB6A");
    public static readonly SKColor GreenDeep = Tint.Hex("#249A48");
    public static readonly SKColor Blue = Tint.Hex("#4AA8FF");
    public static readonly SKColor BlueDeep = Tint.Hex("#2A6FD8");
    public static readonly SKColor Pink = Tint.Hex("#FF7EB6");
    public static readonly SKColor PinkDeep = Tint.Hex("#E04A8E");
    public static readonly SKColor Grey = Tint.Hex("#B8BCCB");
    public static readonly SKColor GreyDeep = Tint.Hex("#7D8296");
    public static readonly SKColor Purple = Tint.Hex("#9B6BFF");
    public static readonly SKColor PurpleDeep = Tint.Hex("#6A3FD6");
    public static readonly SKColor Holly = Tint.Hex("#2E9E58");
    public static readonly SKColor Berry = Tint.Hex("#E3263F");
}
