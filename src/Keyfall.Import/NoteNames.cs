namespace Keyfall.Import;

/// <summary>
/// The names of played notes (they are also the clip names) and of the chart's marker notes.
/// A played name never ends in "0" or "-1": those endings mark head notes and tier points.
/// </summary>
public static class NoteNames
{
    public const string Head = "C0";
    public const string DoubleHead = "D0";
    public const string TierPoint = "T-1";

    private static readonly string[] Letters = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Lowest and highest pitch songs use: the clips reach from C#1, but below A1 a piano only rumbles (C1 is the failure sound).</summary>
    public const int Lowest = 33;
    public const int Highest = 108;

    public static string Name(int pitch) => Letters[pitch % 12] + (pitch / 12 - 1);

    public static bool IsPlayedName(string name) => !name.EndsWith('0') && !name.EndsWith("-1", StringComparison.Ordinal);

    /// <summary>Moves a pitch by octaves into the range that has clips.</summary>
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
