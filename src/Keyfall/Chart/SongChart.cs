namespace Keyfall.Chart;

/// <summary>
/// The chart of one song file, as <see cref="ChartBuilder"/> made it: the chords of every slot, the tier
/// points and scores, the tempo settings and the lanes of the last tile. When building failed,
/// <see cref="Error"/> says why and the chart holds what was read up to that point.
/// </summary>
public sealed class SongChart
{
    /// <summary>Slot time (song seconds, 3 decimals) to the chords shown in that slot.</summary>
    public Dictionary<double, List<Chord>> Chords { get; } = new();

    /// <summary>Song times of the tier points, in file order.</summary>
    public List<double> TierPoints { get; } = new();

    /// <summary>The score needed for tiers 0 to 5 once built: the file's three, then the three derived crowns.</summary>
    public List<int> TierScores { get; } = new();

    /// <summary>Tier scores the file itself gave (before the derived crowns).</summary>
    public int FileTierScoreCount { get; internal set; }

    /// <summary>Whether the header's two tempo pairs were read.</summary>
    public bool HasHeader { get; internal set; }

    public int Bpm { get; internal set; }

    public int RushBpm { get; internal set; }

    public int BpmIncrementPerLoop { get; internal set; }

    public int RushBpmIncrementPerLoop { get; internal set; }

    public const double MinNoteGainDb = -24;
    public const double MaxNoteGainDb = 12;

    /// <summary>The level the song's notes play at, in dB from the clips' own (header "gain").</summary>
    public double NoteGainDb { get; internal set; }

    /// <summary>One pass in seconds (the last track of positive duration plus five empty slots); null when no track had one.</summary>
    public double? DurationOfSong { get; internal set; }

    /// <summary>The lane or lanes of the last tile, to carry into the next song's first tile.</summary>
    public List<int> LastLanes { get; } = new();

    /// <summary>The small changes that kept the file playable (a tile shortened, a tile left out), one line each.</summary>
    public List<string> Mends { get; } = new();

    /// <summary>Why building failed; empty when the chart is built.</summary>
    public string Error { get; internal set; } = "";

    public bool IsBuilt => Error.Length == 0;
}
