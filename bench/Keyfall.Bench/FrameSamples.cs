/*
 * Collects one entry per frame through Add and works the summary figures out from the lists each
 * time they are read. Percentile is shared with the other benches for their own lists.
 */
using System.Diagnostics;

namespace Keyfall.Bench;

/// <summary>Per-frame figures of one measured stretch: times in milliseconds and bytes allocated on the game thread.</summary>
internal sealed class FrameSamples
{
    /// <summary>
    /// These three lists grow together, one entry per frame, so the length of one serves as the
    /// frame count.
    /// </summary>
    private readonly List<double> _updateMs = new();
    private readonly List<double> _drawMs = new();
    private readonly List<long> _bytes = new();
    private readonly List<(double GameTime, long Bytes)> _allocating = new();

    public FrameSamples(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => _updateMs.Count;

    public void Add(long updateTicks, long drawTicks, long bytes, double gameTime)
    {
        if (bytes > 0)
        {
            _allocating.Add((gameTime, bytes));
        }
        _updateMs.Add(updateTicks * 1000d / Stopwatch.Frequency);
        _drawMs.Add(drawTicks * 1000d / Stopwatch.Frequency);
        _bytes.Add(bytes);
    }

    public double UpdateMedian => Percentile(_updateMs, 0.5);

    public double UpdateP99 => Percentile(_updateMs, 0.99);

    public double DrawMedian => Percentile(_drawMs, 0.5);

    public double DrawP99 => Percentile(_drawMs, 0.99);

    public double UpdateMax => _updateMs.Count == 0 ? 0d : _updateMs.Max();

    public double BytesPerFrame => _bytes.Count == 0 ? 0d : (double)_bytes.Sum() / _bytes.Count;

    /// <summary>Frames that allocated anything at all.</summary>
    public int AllocatingFrames => _bytes.Count(b => b > 0);

    /// <summary>The frames that allocated, by game time, to find what did.</summary>
    public IReadOnlyList<(double GameTime, long Bytes)> Allocating => _allocating;

    /// <summary>
    /// Sorts a copy and interpolates between the two nearest ranks; q must lie from 0 to 1. For 1,
    /// 2, 3, 10 and q 0.5 the rank is 1.5, halfway between 2 and 3, which gives 2.5. An empty list
    /// gives 0.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0d;
        }
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = q * (sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = (int)Math.Ceiling(rank);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }
}
