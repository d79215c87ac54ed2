using FontStashSharp;

namespace Keyfall.Desktop;

/// <summary>
/// Which characters each font size has already rasterised, so the renderer can tell a text it can draw
/// at no cost from one that would make glyphs first. A character counts once the font drew it.
/// </summary>
internal sealed class GlyphLedger
{
    private readonly Dictionary<SpriteFontBase, bool[]> _made = new();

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

    /// <summary>How many characters of the text are not made yet, counting no further than <paramref name="most"/>.</summary>
    public int CountMissing(SpriteFontBase font, string text, int most)
    {
        if (!_made.TryGetValue(font, out var made))
        {
            return Math.Min(text.Length, most);
        }
        var missing = 0;
        for (var i = 0; i < text.Length && missing < most; i++)
        {
            if (!made[text[i]])
            {
                missing++;
            }
        }
        return missing;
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
