using System.Globalization;

namespace Keyfall.Import;

/// <summary>
/// The one naming scheme of notes, for song files, clips and the tools: scientific pitch names with
/// sharps, A4 = 440 Hz, middle C = "C4". Octave 0 is left out (its names end in "0", which marks a head
/// note in a song file) and no octave is negative, so no played name ends in "0" or "-1". "C1" is not a
/// piano note but the failure tone.
/// </summary>
public static class NoteNames
{
    /// <summary>The chart's marker notes: a tile's head, a double tile's head, a tier point.</summary>
    public const string Head = "C0";
    public const string DoubleHead = "D0";
    public const string TierPoint = "T-1";

    /// <summary>The failure tone's clip name; it sits at the bottom of the range so songs leave it alone.</summary>
    public const string FailureTone = "C1";

    /// <summary>MIDI number of "C#1", the lowest piano clip.</summary>
    public const int LowestPianoMidi = 25;

    /// <summary>MIDI number of "C8", the top key of a grand.</summary>
    public const int HighestPianoMidi = 108;

    /// <summary>Lowest and highest pitch songs use: the clips reach from C#1, but below A1 a piano only rumbles.</summary>
    public const int Lowest = 33;
    public const int Highest = HighestPianoMidi;

    private static readonly string[] PitchClasses = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    public static string Name(int midi) => PitchClasses[midi % 12] + (midi / 12 - 1).ToString(CultureInfo.InvariantCulture);

    public static bool IsPlayedName(string name) => !name.EndsWith('0') && !name.EndsWith("-1", StringComparison.Ordinal);

    /// <summary>The MIDI number of a name of this scheme, or -1 for anything else (flats, octave 0, lower case).</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2)
        {
            return -1;
        }
        var sharp = name.Length >= 3 && name[1] == '#';
        var pitch = Array.IndexOf(PitchClasses, name[..(sharp ? 2 : 1)]);
        var octaveText = name[(sharp ? 2 : 1)..];
        if (pitch < 0 || octaveText.Length != 1 || octaveText[0] < '1' || octaveText[0] > '8')
        {
            return -1;
        }
        var midi = (octaveText[0] - '0' + 1) * 12 + pitch;
        return midi >= LowestPianoMidi - 1 && midi <= HighestPianoMidi ? midi : -1;
    }

    /// <summary>Every played piano note, lowest first ("C1" excluded: it is the failure tone).</summary>
    public static IEnumerable<string> PianoNotes()
    {
        for (var midi = LowestPianoMidi; midi <= HighestPianoMidi; midi++)
        {
            yield return Name(midi);
        }
    }

    /// <summary>0 for "C" up to 11 for "B"; -1 for anything else.</summary>
    public static int PitchClass(string pitch) => Array.IndexOf(PitchClasses, pitch);

    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Moves a pitch by octaves into the range songs use.</summary>
    public static int IntoRange(int pitch)
    {
        if (pitch < Lowest)
        {
            return pitch + (Lowest - pitch + 11) / 12 * 12;
        }
        if (pitch > Highest)
        {
            return pitch - (pitch - Highest + 11) / 12 * 12;
        }
        return pitch;
    }
}
