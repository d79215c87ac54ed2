namespace Keyfall.Import;

/// <summary>
/// What a source may hold and still be read. Files from outside can claim anything; every loop and
/// list of the importer is bounded by these, so a hostile file is refused, never a hang or a heap
/// exhausted. They are far above any real piece (an opera's MIDI file has some 100,000 notes).
/// </summary>
public static class ImportLimits
{
    public const int MaxFileBytes = 4 << 20;

    public const int MaxNotes = 250_000;

    /// <summary>Quarter-note beats from the first note to the last: some seven hours at 120.</summary>
    public const double MaxBeats = 50_000;

    public const int MaxBars = 25_000;

    /// <summary>Quarter-note beats in one bar: from one 64th note to a time signature of 64/4.</summary>
    public const double MinBarBeats = 1.0 / 16;

    public const double MaxBarBeats = 64;

    public static bool IsBarLength(double beats) => beats >= MinBarBeats && beats <= MaxBarBeats;
}
