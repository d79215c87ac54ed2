namespace Keyfall.Import;

/// <summary>A chord symbol such as "G", "Am", "D7", "F#m", "Bb/D", read into pitch classes.</summary>
public sealed record ChordSymbol(int Root, int Bass, int[] Intervals)
{
    private static readonly int[] Letters = [9, 11, 0, 2, 4, 5, 7];

    /// <summary>Reads a symbol; null for anything that is not a chord (text, "N.C.").</summary>
    public static ChordSymbol? Parse(string text)
    {
        var s = text.Trim();
        if (s.Length == 0 || s[0] < 'A' || s[0] > 'G')
        {
            return null;
        }
        var i = 0;
        var root = ReadNote(s, ref i);
        var slash = s.IndexOf('/', i);
        var quality = slash < 0 ? s[i..] : s[i..slash];
        var bass = root;
        if (slash >= 0 && slash + 1 < s.Length && s[slash + 1] >= 'A' && s[slash + 1] <= 'G')
        {
            var j = slash + 1;
            bass = ReadNote(s, ref j);
        }
        int[] intervals = quality switch
        {
            "m" or "min" or "-" => [0, 3, 7],
            "m7" or "min7" or "-7" => [0, 3, 7, 10],
            "7" => [0, 4, 7, 10],
            "maj7" or "M7" => [0, 4, 7, 11],
            "dim" or "o" => [0, 3, 6],
            "dim7" or "o7" => [0, 3, 6, 9],
            "aug" or "+" => [0, 4, 8],
            "sus4" or "sus" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "6" => [0, 4, 7, 9],
            "m6" => [0, 3, 7, 9],
            "9" => [0, 4, 7, 10],
            _ => [0, 4, 7],
        };
        return new ChordSymbol(root, bass, intervals);
    }

    /// <summary>The chord's tones as pitches, each placed in the band [low, low + 11].</summary>
    public int[] Voicing(int low) => Intervals.Select(iv => Place((Root + iv) % 12, low)).Distinct().OrderBy(p => p).ToArray();

    /// <summary>A pitch of the given class in [low, low + 11].</summary>
    public static int Place(int pitchClass, int low) => low + ((pitchClass - low) % 12 + 12) % 12;

    private static int ReadNote(string s, ref int i)
    {
        var pc = Letters[s[i] - 'A'];
        i++;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            pc += s[i] == '#' ? 1 : -1;
            i++;
        }
        return (pc % 12 + 12) % 12;
    }
}
