using FontStashSharp;

namespace Keyfall.Desktop;

/// <summary>
/// Which characters each font size has already rasterised, so the renderer can tell a text it can draw
/// at no cost from one that would make glyphs first. A character counts once the font drew it.
/// </summary>
internal sealed class GlyphLedger
{
    private readonly Dictionary<SpriteFontBase, bool[]> _made = new();

    public bool AllMade(SpriteFontBase font, string text)
    {
        if (!_made.TryGetValue(font, out var made))
        {
            return text.Length == 0;
        }
        foreach (var c in text)
        {
            if (!made[c])
            {
                return false;
            }
        }
        return true;
    }

    public void MarkMade(SpriteFontBase font, string text)
    {
        if (!_made.TryGetValue(font, out var made))
        {
            _made[font] = made = new bool[char.MaxValue + 1];
        }
        foreach (var c in text)
        {
            made[c] = true;
        }
    }
}
