using FontStashSharp;

namespace Keyfall.Desktop;

/// <summary>
/// Which characters each font size has already rasterised, so the renderer can tell a text it can draw
/// at no cost from one that would make glyphs first. A character counts once the font drew it.
/// </summary>
internal sealed class GlyphLedger
{
    private readonly Dictionary<SpriteFontBase, bool[]> _made = new();

    public bool AllMade(SpriteFontBase font, string text) => AllMade(font, text, 0, text.Length);

    /// <summary>Whether the characters of text[start..start+length] are all made.</summary>
    public bool AllMade(SpriteFontBase font, string text, int start, int length)
    {
        if (!_made.TryGetValue(font, out var made))
        {
            return length == 0;
        }
        for (var i = start; i < start + length; i++)
        {
            if (!made[text[i]])
            {
                return false;
            }
        }
        return true;
    }

    public void MarkMade(SpriteFontBase font, string text, int start, int length)
    {
        if (!_made.TryGetValue(font, out var made))
        {
            _made[font] = made = new bool[char.MaxValue + 1];
        }
        for (var i = start; i < start + length; i++)
        {
            made[text[i]] = true;
        }
    }
}
