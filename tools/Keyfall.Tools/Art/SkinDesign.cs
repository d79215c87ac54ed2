using SkiaSharp;
using Keyfall.Progress;

namespace Keyfall.Tools.Art;

/// <summary>One tile skin: its character and the data of its table row.</summary>
internal sealed record SkinDesign
{
    public required int Index { get; init; }

    public required string Name { get; init; }

    public required Species Species { get; init; }

    public CoatPattern Pattern { get; init; } = CoatPattern.Solid;

    public EarShape Ears { get; init; } = EarShape.Pointed;

    public EyeStyle Eyes { get; init; } = EyeStyle.Round;

    public Accessory Accessory { get; init; } = Accessory.None;

    public required SKColor Fur { get; init; }

    /// <summary>Stripes, patches, points or ears, whichever the pattern uses.</summary>
    public SKColor Marking { get; init; } = Palette.Ink;

    /// <summary>The third calico colour, the belly of a shark or bird.</summary>
    public SKColor Accent { get; init; } = Palette.Cream;

    public SKColor EyeColor { get; init; } = Tint.Hex("#7BC96F");

    public SKColor? SecondEyeColor { get; init; }

    /// <summary>The dark body colour of the skin's tiles.</summary>
    public required SKColor TileColor { get; init; }

    /// <summary>The glow behind the face on tiles; light enough to lift dark fur off the dark tile.</summary>
    public required SKColor Glow { get; init; }

    public bool Festive { get; init; }

    public required string Locktype { get; init; }

    public int Price { get; init; }

    public required int Voice { get; init; }

    public int Tag { get; init; }

    public int Count { get; init; }

    public string Key => Index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The skin's row of the tile skin table, as the game reads it.</summary>
    public TileSheetData TableRow() => new()
    {
        Index = Index,
        Locktype = Locktype,
        Price = Price,
        Voice = Voice,
        Tag = Tag,
        Count = Count,
    };
}
