using Keyfall.Engine;

namespace Keyfall.Chart;

/// <summary>
/// The first seconds of a song as its tiles would sound them at the song's first tempo: each note's
/// clip and when it starts (the first note at 0), and the song's note level. The lobby's preview plays it;
/// it is read off the game thread, since a song file is parsed and charted for it.
/// </summary>
public sealed class SongOpening
{
    private SongOpening(IReadOnlyList<(double Seconds, string Clip)> notes, float noteGain)
    {
        Notes = notes;
        NoteGain = noteGain;
    }

    /// <summary>The notes in the order they start; two tiles' same clip at one moment is one note.</summary>
    public IReadOnlyList<(double Seconds, string Clip)> Notes { get; }

    /// <summary>The song's own note level (its "gain" header) as a share of the piano's.</summary>
    public float NoteGain { get; }

    /// <summary>The notes starting within the song's first seconds, or null when the file is no playable song.</summary>
    public static SongOpening? Read(string songText, double seconds)
    {
        var chart = ChartBuilder.Build(songText, new SeededRandom(1), Array.Empty<int>());
        if (!chart.IsBuilt || chart.Bpm <= 0)
        {
            return null;
        }
        // A song's note times count 120 beats a minute; the tiles move at the song's tempo.
        var realSeconds = 120d / chart.Bpm;
        var all = new List<(double Seconds, string Clip)>();
        foreach (var chords in chart.Chords.Values)
        {
            foreach (var chord in chords)
            {
                foreach (var note in chord.Notes)
                {
                    all.Add((note.Time * realSeconds, note.Key));
                }
            }
        }
        if (all.Count == 0)
        {
            return null;
        }
        all.Sort((a, b) => a.Seconds != b.Seconds ? a.Seconds.CompareTo(b.Seconds) : string.CompareOrdinal(a.Clip, b.Clip));
        var first = all[0].Seconds;
        var opening = new List<(double Seconds, string Clip)>();
        foreach (var (at, clip) in all)
        {
            var from = at - first;
            if (from >= seconds)
            {
                break;
            }
            if (opening.Count == 0 || opening[^1] != (from, clip))
            {
                opening.Add((from, clip));
            }
        }
        return new SongOpening(opening, (float)Math.Pow(10, chart.NoteGainDb / 20));
    }
}
