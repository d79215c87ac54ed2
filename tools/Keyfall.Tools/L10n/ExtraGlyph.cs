namespace Keyfall.Tools.L10n;

/// <summary>
/// A character a cut-down font gains: it maps to an existing glyph, or (with an offset) to a new glyph that
/// draws that glyph moved by (Dx, Dy) font units.
/// </summary>
public sealed record ExtraGlyph(int CodePoint, int SourceGlyph, short Dx = 0, short Dy = 0)
{
    public bool IsMoved => Dx != 0 || Dy != 0;
}
