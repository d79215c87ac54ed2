using Keyfall.Desktop;

namespace Keyfall.Tools.L10n;

/// <summary>
/// The positioned Thai mark glyphs that the renderer's mark shaper asks for by private-use character: the
/// font's own raised (".small"), left-moved (".narrow") and tailless (".less") glyphs, and raised marks moved
/// left as far as the font moves its ".narrow" marks.
/// </summary>
public static class ThaiMarkGlyphs
{
    public static IReadOnlyList<ExtraGlyph> For(TrueTypeFont font, Action<string> warn)
    {
        var extras = new List<ExtraGlyph>();
        foreach (var (pua, thai, form) in ThaiMarkShaper.Forms)
        {
            var name = "uni" + ((int)thai).ToString("X4");
            var plain = font.CharacterMap.TryGetValue(thai, out var g) ? g : 0;
            var small = font.GlyphNamed(name + ".small");
            var narrow = font.GlyphNamed(name + ".narrow");
            ExtraGlyph? extra = form switch
            {
                ThaiMarkShaper.Form.High when small > 0 => new ExtraGlyph(pua, small),
                ThaiMarkShaper.Form.Left when narrow > 0 => new ExtraGlyph(pua, narrow),
                ThaiMarkShaper.Form.HighLeft when small > 0 && narrow > 0 && plain > 0 =>
                    new ExtraGlyph(pua, small, (short)(font.Bounds(narrow).XMax - font.Bounds(plain).XMax)),
                ThaiMarkShaper.Form.Tailless when font.GlyphNamed(name + ".less") > 0 => new ExtraGlyph(pua, font.GlyphNamed(name + ".less")),
                _ => null,
            };
            if (extra == null)
            {
                warn("no " + form + " glyph for U+" + ((int)thai).ToString("X4") + "; it is drawn in its plain place");
                extra = new ExtraGlyph(pua, plain);
            }
            extras.Add(extra);
        }
        return extras;
    }
}
