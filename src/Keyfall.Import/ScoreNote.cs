namespace Keyfall.Import;

/// <summary>One note of a source score, in quarter-note beats from the start of the piece.</summary>
public readonly record struct ScoreNote(int Pitch, double Start, double Length, int Track, int Velocity = 80)
{
    public double End => Start + Length;
}
