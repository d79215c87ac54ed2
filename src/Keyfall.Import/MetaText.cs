using System.Text;

namespace Keyfall.Import;

/// <summary>
/// The text of a file's title or composer as a player may see it: UTF-8 when it is valid UTF-8, else
/// Latin-1 (older files), without control characters or runs of spaces, and at most 80 characters.
/// </summary>
public static class MetaText
{
    public const int Longest = 80;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Read(ReadOnlySpan<byte> bytes)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            text = Encoding.Latin1.GetString(bytes);
        }
        return Clean(text);
    }

    public static string Clean(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, Longest));
        var space = false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                space = clean.Length > 0;
                continue;
            }
            if (space)
            {
                clean.Append(' ');
                space = false;
            }
            clean.Append(c);
            if (clean.Length >= Longest)
            {
                break;
            }
        }
        if (clean.Length > 0 && char.IsHighSurrogate(clean[^1]))
        {
            clean.Length--;
        }
        return clean.ToString();
    }
}
