using System.Text;

namespace Keyfall.Engine;

/// <summary>
/// Breaks a text into lines no wider than a width: at spaces, after a hyphen inside a word, and between
/// Chinese or Japanese characters (never before closing punctuation or a small kana). A word wider than the
/// width keeps its own line; the caller shrinks what still does not fit. Lines already broken stay broken.
/// </summary>
public static class TextWrap
{
    private const string NoBreakBefore = "、。，．・：；！？）」』】〕〉》ー々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?,.:;)]…%";

    public static IReadOnlyList<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var (word, spaced) in Segments(paragraph))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                var joined = line.Length;
                if (spaced)
                {
                    line.Append(' ');
                }
                line.Append(word);
                if (measure(line.ToString()) > width)
                {
                    line.Length = joined;
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>The unbreakable pieces of a line, each with whether a space stood before it.</summary>
    private static List<(string Word, bool Spaced)> Segments(string paragraph)
    {
        var segments = new List<(string, bool)>();
        var word = new StringBuilder();
        var spaced = false;
        void Flush(bool nextSpaced)
        {
            if (word.Length > 0)
            {
                segments.Add((word.ToString(), spaced));
                word.Clear();
                spaced = nextSpaced;
            }
            else
            {
                spaced |= nextSpaced;
            }
        }
        for (var i = 0; i < paragraph.Length; i++)
        {
            var c = paragraph[i];
            if (c == ' ')
            {
                Flush(true);
                continue;
            }
            if (NoBreakBefore.Contains(c) && word.Length == 0 && segments.Count > 0 && !spaced)
            {
                // Closing punctuation stays with what it closes.
                var (last, lastSpaced) = segments[^1];
                segments[^1] = (last + c, lastSpaced);
                continue;
            }
            if (IsIdeographic(c) && !NoBreakBefore.Contains(c))
            {
                Flush(false);
                word.Append(c);
                Flush(false);
                continue;
            }
            word.Append(c);
            if (c == '-' && word.Length > 1 && i + 1 < paragraph.Length && char.IsLetter(paragraph[i + 1]))
            {
                Flush(false);
            }
        }
        Flush(false);
        return segments;
    }

    private static bool IsIdeographic(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
