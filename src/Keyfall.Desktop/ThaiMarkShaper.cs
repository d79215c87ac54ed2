using System.Runtime.CompilerServices;

namespace Keyfall.Desktop;

/// <summary>
/// Places Thai marks the way OpenType shaping would, for a text renderer that draws one glyph per character:
/// a tone mark over an upper vowel (or before sara am) is raised, marks over the tall consonants ป ฝ ฟ ฬ move
/// left of the stem, and ญ ฐ lose their tail above a lower vowel. Each such mark is swapped for a private-use
/// character that our Thai font maps to the positioned glyph (the font is built by the subset-fonts tool from
/// <see cref="Forms"/>). Texts without Thai come back unchanged; a shaped text is cached per string instance,
/// so a label drawn every frame costs no allocation after its first frame.
/// </summary>
public static class ThaiMarkShaper
{
    public enum Form
    {
        /// <summary>The mark raised to sit above an upper vowel.</summary>
        High,

        /// <summary>The mark moved left, clear of a tall consonant's stem.</summary>
        Left,

        /// <summary>Raised and moved left.</summary>
        HighLeft,

        /// <summary>The consonant without its lower tail.</summary>
        Tailless,
    }

    private const char FirstToneMark = '\u0E48';
    private const char LastToneMark = '\u0E4C';
    private const char SaraAm = '\u0E33';
    private const int HighBase = 0xF700;
    private const int LeftToneBase = 0xF705;
    private const int HighLeftBase = 0xF70A;
    private const int LeftVowelBase = 0xF710;
    private const int TaillessBase = 0xF718;
    private const string UpperVowels = "\u0E31\u0E34\u0E35\u0E36\u0E37\u0E47\u0E4D";
    private const string TallConsonants = "\u0E1B\u0E1D\u0E1F\u0E2C";
    private const string TailedConsonants = "\u0E0D\u0E10";
    private const string LowerVowels = "\u0E38\u0E39\u0E3A";

    private static readonly ConditionalWeakTable<string, string> Cache = new();

    /// <summary>Every private-use character the shaper writes: the character, the Thai character it stands for, and how it is placed.</summary>
    public static IReadOnlyList<(char Private, char Thai, Form Form)> Forms { get; } = BuildForms();

    public static string Shape(string text)
    {
        if (!ContainsThai(text))
        {
            return text;
        }
        if (Cache.TryGetValue(text, out var shaped))
        {
            return shaped;
        }
        shaped = ShapeUncached(text);
        Cache.AddOrUpdate(text, shaped);
        return shaped;
    }

    private static string ShapeUncached(string text)
    {
        var chars = text.ToCharArray();
        var baseIndex = -1;
        var tall = false;
        var upperVowelSeen = false;
        for (var i = 0; i < chars.Length; i++)
        {
            var c = text[i];
            if (c is >= '\u0E01' and <= '\u0E2E')
            {
                baseIndex = i;
                tall = TallConsonants.Contains(c);
                upperVowelSeen = false;
                continue;
            }
            if (baseIndex < 0)
            {
                continue;
            }
            if (UpperVowels.Contains(c))
            {
                upperVowelSeen = true;
                if (tall)
                {
                    chars[i] = (char)(LeftVowelBase + UpperVowels.IndexOf(c));
                }
            }
            else if (c is >= FirstToneMark and <= LastToneMark)
            {
                var raised = upperVowelSeen || (i + 1 < text.Length && text[i + 1] == SaraAm);
                var mark = c - FirstToneMark;
                if (raised)
                {
                    chars[i] = (char)((tall ? HighLeftBase : HighBase) + mark);
                }
                else if (tall)
                {
                    chars[i] = (char)(LeftToneBase + mark);
                }
            }
            else if (LowerVowels.Contains(c))
            {
                var tailed = TailedConsonants.IndexOf(text[baseIndex]);
                if (tailed >= 0)
                {
                    chars[baseIndex] = (char)(TaillessBase + tailed);
                }
            }
            else if (c != SaraAm)
            {
                baseIndex = -1;
            }
        }
        return new string(chars);
    }

    private static bool ContainsThai(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0E01' and <= '\u0E5B')
            {
                return true;
            }
        }
        return false;
    }

    private static List<(char, char, Form)> BuildForms()
    {
        var forms = new List<(char, char, Form)>();
        for (var mark = FirstToneMark; mark <= LastToneMark; mark++)
        {
            var i = mark - FirstToneMark;
            forms.Add(((char)(HighBase + i), mark, Form.High));
            forms.Add(((char)(LeftToneBase + i), mark, Form.Left));
            forms.Add(((char)(HighLeftBase + i), mark, Form.HighLeft));
        }
        for (var i = 0; i < UpperVowels.Length; i++)
        {
            forms.Add(((char)(LeftVowelBase + i), UpperVowels[i], Form.Left));
        }
        for (var i = 0; i < TailedConsonants.Length; i++)
        {
            forms.Add(((char)(TaillessBase + i), TailedConsonants[i], Form.Tailless));
        }
        return forms;
    }
}
