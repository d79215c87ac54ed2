namespace Keyfall.Common;

/// <summary>
/// How far a player's taps fall from the beats they tap along to: each tap is matched to its nearest
/// beat (a tap more than a quarter of a beat from it is a stray, not tapping along, and is left out),
/// and the median of the differences is the player's offset, which a few sloppy taps do not move.
/// </summary>
public static class TimingCalibration
{
    /// <summary>Fewer taps near the beats than this say nothing about the player.</summary>
    public const int FewestTaps = 8;

    /// <summary>The median tap offset in milliseconds (positive: after the beat), or null when too few taps matched a beat.</summary>
    public static int? MedianOffsetMs(IReadOnlyList<double> beats, IReadOnlyList<double> taps)
    {
        if (beats.Count < 2)
        {
            return null;
        }
        var reach = (beats[1] - beats[0]) / 4;
        var offsets = new List<double>(taps.Count);
        var beat = 0;
        foreach (var tap in taps)
        {
            while (beat + 1 < beats.Count && Math.Abs(beats[beat + 1] - tap) <= Math.Abs(beats[beat] - tap))
            {
                beat++;
            }
            var offset = tap - beats[beat];
            if (Math.Abs(offset) < reach)
            {
                offsets.Add(offset);
            }
        }
        if (offsets.Count < FewestTaps)
        {
            return null;
        }
        offsets.Sort();
        var middle = offsets.Count / 2;
        var median = offsets.Count % 2 == 1 ? offsets[middle] : (offsets[middle - 1] + offsets[middle]) / 2;
        return (int)Math.Round(median * 1000, MidpointRounding.AwayFromZero);
    }
}
