using System.Text;

namespace Keyfall.Engine;

/// <summary>
/// Breaks a text into lines no wider than a width: at spaces, at zero-width spaces (the break opportunities
/// between Thai words), after a hyphen inside a word, and between Chinese or Japanese characters (never
/// before closing punctuation or a small kana); a no-break space holds its neighbours together. The lines
/// of a paragraph are then evened out: as narrow as they can be without needing another line, so no word
/// or character is left alone on the last one. A word wider than the width keeps its own line; the caller
/// shrinks what still does not fit. Lines already broken stay broken.
/// </summary>
public static class TextWrap
{
    public const char BreakOpportunity = '\u200B';
    private const string NoBreakBefore = "、。，．・：；！？）」』】〕〉》ー々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?,.:;)]…%'’”";
    private const int BalanceSteps = 8;

    public static IReadOnlyList<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            // Spaces first: Chinese and Japanese break between characters only where the words between spaces do not fit.
            var segments = Segments(paragraph, betweenCharacters: false);
            if (Widest(segments, measure) > width)
            {
                segments = Segments(paragraph, betweenCharacters: true);
            }
            var greedy = Fill(segments, width, measure);
            if (greedy.Count > 1)
            {
                greedy = Balance(segments, width, greedy.Count, measure) ?? greedy;
            }
            lines.AddRange(greedy);
        }
        return lines;
    }

    /// <summary>The narrowest filling that still takes no more lines than the full width does (null when none is narrower).</summary>
    private static List<string>? Balance(List<(string Word, bool Spaced)> segments, float width, int count, Func<string, float> measure)
    {
        List<string>? best = null;
        var low = width / count;
        var high = width;
        for (var step = 0; step < BalanceSteps; step++)
        {
            var middle = (low + high) / 2f;
            var lines = Fill(segments, middle, measure);
            if (lines.Count <= count && Widest(lines, measure) <= middle)
            {
                best = lines;
                high = middle;
            }
            else
            {
                low = middle;
            }
        }
        return best;
    }

    private static float Widest(List<string> lines, Func<string, float> measure)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measure(line));
        }
        return widest;
    }

    private static float Widest(List<(string Word, bool Spaced)> segments, Func<string, float> measure)
    {
        var widest = 0f;
        foreach (var (word, _) in segments)
        {
            widest = MathF.Max(widest, measure(word));
        }
        return widest;
    }

    /// <summary>Fills lines word by word up to the width.</summary>
    private static List<string> Fill(List<(string Word, bool Spaced)> segments, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var (word, spaced) in segments)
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
        return lines;
    }

    /// <summary>The unbreakable pieces of a line, each with whether a space stood before it; Chinese and Japanese characters are pieces of their own when asked.</summary>
    private static List<(string Word, bool Spaced)> Segments(string paragraph, bool betweenCharacters)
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
            if (c == BreakOpportunity)
            {
                Flush(false);
                continue;
            }
            if (NoBreakBefore.Contains(c) && word.Length == 0 && segments.Count > 0 && !spaced)
            {
                // Closing punctuation stays with what it closes.
                var (last, lastSpaced) = segments[^1];
                segments[^1] = (last + c, lastSpaced);
                continue;
            }
            if (betweenCharacters && IsIdeographic(c) && !NoBreakBefore.Contains(c))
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
