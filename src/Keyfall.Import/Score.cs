namespace Keyfall.Import;

/// <summary>
/// A piece of music as read from a source file, before it becomes a chart: notes by track in beats
/// (quarter notes), the tempo map and the time signatures that place the bar lines.
/// </summary>
public sealed class Score
{
    public List<ScoreNote> Notes { get; } = new();

    /// <summary>Tempo changes (beat, quarter notes per minute), sorted by beat; empty means 120.</summary>
    public List<(double Beat, double QuarterBpm)> Tempos { get; } = new();

    /// <summary>Time signatures (beat, numerator, denominator), sorted by beat; empty means 4/4.</summary>
    public List<(double Beat, int Numerator, int Denominator)> Meters { get; } = new();

    /// <summary>Length of an upbeat before the first full bar, in beats (0 when the piece starts on a bar line).</summary>
    public double Pickup { get; set; }

    public int TrackCount { get; set; }

    public double EndBeat => Notes.Count == 0 ? 0 : Notes.Max(n => n.End);

    public double TempoAt(double beat)
    {
        var tempo = 120.0;
        foreach (var (b, q) in Tempos)
        {
            if (b > beat + 1e-9)
            {
                break;
            }
            tempo = q;
        }
        return tempo;
    }

    /// <summary>Seconds of performance from beat 0 to the given beat, following the tempo map.</summary>
    public double SecondsAt(double beat)
    {
        double seconds = 0, at = 0, tempo = 120;
        foreach (var (b, q) in Tempos)
        {
            if (b >= beat)
            {
                break;
            }
            seconds += (b - at) * 60 / tempo;
            at = b;
            tempo = q;
        }
        return seconds + (beat - at) * 60 / tempo;
    }

    /// <summary>The tempo that rules most of the span between two beats (weighted by beats).</summary>
    public double MainTempo(double from, double to)
    {
        var weights = new Dictionary<double, double>();
        var points = Tempos.Select(t => t.Beat).Where(b => b > from && b < to).Prepend(from).Append(to).ToList();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var q = Math.Round(TempoAt(points[i]), 1);
            weights[q] = weights.GetValueOrDefault(q) + points[i + 1] - points[i];
        }
        return weights.Count == 0 ? 120 : weights.MaxBy(w => w.Value).Key;
    }

    /// <summary>Beat positions of the bar lines, from the first full bar to past the end of the notes.</summary>
    public List<double> BarStarts()
    {
        var bars = new List<double>();
        var end = EndBeat;
        var beat = Pickup;
        if (Pickup > 0)
        {
            bars.Add(0);
        }
        while (beat < end + 1e-9)
        {
            bars.Add(beat);
            beat += BarLength(beat);
        }
        bars.Add(beat);
        return bars;
    }

    public double BarLength(double beat)
    {
        (int Num, int Den) meter = (4, 4);
        foreach (var (b, n, d) in Meters)
        {
            if (b > beat + 1e-9)
            {
                break;
            }
            meter = (n, d);
        }
        return meter.Num * 4.0 / meter.Den;
    }

    public (int Numerator, int Denominator) MeterAt(double beat)
    {
        (int, int) meter = (4, 4);
        foreach (var (b, n, d) in Meters)
        {
            if (b > beat + 1e-9)
            {
                break;
            }
            meter = (n, d);
        }
        return meter;
    }
}
