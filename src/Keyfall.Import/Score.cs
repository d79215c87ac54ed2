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

    /// <summary>The title and composer the file names, or "" where it names none.</summary>
    public string Title { get; set; } = "";

    public string Composer { get; set; } = "";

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

    /// <summary>The tempo that rules most of the span between two beats (weighted by beats).</summary>
    public double MainTempo(double from, double to)
    {
        var weights = new Dictionary<double, double>();
        var tempo = TempoAt(from);
        var at = from;
        foreach (var (beat, q) in Tempos)
        {
            if (beat >= to)
            {
                break;
            }
            if (beat <= from)
            {
                continue;
            }
            Weigh(weights, tempo, beat - at);
            (tempo, at) = (q, beat);
        }
        Weigh(weights, tempo, to - at);
        return weights.Count == 0 ? 120 : weights.MaxBy(w => w.Value).Key;
    }

    private static void Weigh(Dictionary<double, double> weights, double tempo, double beats)
    {
        var q = Math.Round(tempo, 1);
        weights[q] = weights.GetValueOrDefault(q) + beats;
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
        var meter = 0;
        var barLength = 4.0;
        while (beat < end + 1e-9)
        {
            if (bars.Count > ImportLimits.MaxBars)
            {
                throw new SongImportException(ImportProblem.TooLarge, "more than " + ImportLimits.MaxBars + " bars");
            }
            bars.Add(beat);
            for (; meter < Meters.Count && Meters[meter].Beat <= beat + 1e-9; meter++)
            {
                barLength = Meters[meter].Numerator * 4.0 / Meters[meter].Denominator;
            }
            beat += barLength;
        }
        bars.Add(beat);
        return bars;
    }

    /// <summary>
    /// Refuses a score no song can come from, before anything is built from it: too many notes or
    /// beats, times that are not finite, tempos and bars of no length.
    /// </summary>
    public void Check()
    {
        if (Notes.Count > ImportLimits.MaxNotes)
        {
            throw new SongImportException(ImportProblem.TooLarge, "more than " + ImportLimits.MaxNotes + " notes");
        }
        foreach (var n in Notes)
        {
            if (!double.IsFinite(n.Start) || !double.IsFinite(n.Length) || n.Start < 0 || n.Length < 0)
            {
                throw new SongImportException(ImportProblem.Damaged, "a note at an impossible time");
            }
            if (n.End > ImportLimits.MaxBeats)
            {
                throw new SongImportException(ImportProblem.TooLarge, "the notes span more than " + ImportLimits.MaxBeats + " beats");
            }
        }
        foreach (var (beat, q) in Tempos)
        {
            if (!double.IsFinite(beat) || !double.IsFinite(q) || q <= 0)
            {
                throw new SongImportException(ImportProblem.Damaged, "an impossible tempo");
            }
        }
        foreach (var (beat, num, den) in Meters)
        {
            if (!double.IsFinite(beat) || num < 1 || den < 1 || !ImportLimits.IsBarLength(num * 4.0 / den))
            {
                throw new SongImportException(ImportProblem.Damaged, "an impossible time signature " + num + "/" + den);
            }
        }
        if (!double.IsFinite(Pickup) || Pickup < 0 || Pickup > ImportLimits.MaxBarBeats)
        {
            throw new SongImportException(ImportProblem.Damaged, "an impossible upbeat");
        }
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
}
