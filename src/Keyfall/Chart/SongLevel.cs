using Keyfall.Engine;

namespace Keyfall.Chart;

/// <summary>
/// The note level ("gain") that brings a song to the catalogue's loudness, or lower where its chords
/// would otherwise drive the mix limiter (a song of repeated, coinciding strikes peaks far above its
/// loudness). <see cref="Estimate"/> finds it without playing the game: every note of one pass is mixed
/// at the clips' own level at the moment a perfect player sounds it, with the tempo rising at each tier
/// point as it does in normal play.
/// </summary>
public static class SongLevel
{
    /// <summary>The loudness every song is brought to (EBU R128).</summary>
    public const double TargetLufs = -17;

    /// <summary>The highest the sum may peak, under the limiter's threshold with room for a player's own timing.</summary>
    public const double PeakCeilingDbfs = -0.5;

    /// <summary>The longest stretch mixed: enough for the level of a whole song, and bounded memory for a long file.</summary>
    public const double LongestSeconds = 150;

    /// <summary>The game starts one clip at most once a frame.</summary>
    private const double FrameSeconds = 1 / 60d;

    public static double GainFor(double lufs, double peakDbfs) =>
        Math.Round(Math.Clamp(Math.Min(TargetLufs - lufs, PeakCeilingDbfs - peakDbfs), SongChart.MinNoteGainDb, SongChart.MaxNoteGainDb), 1);

    /// <summary>The gain for a built chart with its clips read from a sound folder; null when none of its notes sounds.</summary>
    public static double? Estimate(SongChart chart, string soundFolder) => Estimate(chart, name => SoundPlayer.ReadClip(soundFolder, name));

    /// <summary>The gain for a built chart; <paramref name="clipOf"/> gives each note's clip (null: silent, as in the game). Runs on any thread.</summary>
    public static double? Estimate(SongChart chart, Func<string, PcmClip?> clipOf)
    {
        var clips = new Dictionary<string, PcmClip?>(StringComparer.Ordinal);
        var strikes = new List<(double Seconds, PcmClip Clip)>();
        var lastStart = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var note in chart.Chords.Values.SelectMany(c => c).SelectMany(c => c.Notes).OrderBy(n => n.Time))
        {
            var seconds = RealSeconds(chart, note.Time);
            if (seconds > LongestSeconds)
            {
                break;
            }
            if (lastStart.TryGetValue(note.Key, out var last) && seconds - last < FrameSeconds)
            {
                continue;
            }
            if (!clips.TryGetValue(note.Key, out var clip))
            {
                clip = clipOf(note.Key);
                clips[note.Key] = clip;
            }
            if (clip != null)
            {
                lastStart[note.Key] = seconds;
                strikes.Add((seconds, clip));
            }
        }
        if (strikes.Count == 0)
        {
            return null;
        }
        var (left, right, rate) = Mix(strikes);
        var peak = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }
        var lufs = LoudnessMeter.Integrated([left, right], rate);
        return lufs <= LoudnessMeter.Silence || peak <= 0 ? null : GainFor(lufs, 20 * Math.Log10(peak));
    }

    /// <summary>
    /// Song seconds to seconds of play from the first tile: the first tempo, then one step up at every
    /// tier point (three steps of the first pair, then the rush pair's), as normal play changes it.
    /// </summary>
    private static double RealSeconds(SongChart chart, double songTime)
    {
        double seconds = 0, from = 0;
        var bpm = chart.Bpm;
        var points = chart.TierPoints.Where(p => p > 0).Order().ToList();
        for (var k = 0; k < points.Count && points[k] < songTime; k++)
        {
            seconds += (points[k] - from) * 120 / bpm;
            from = points[k];
            var step = k + 1;
            bpm = step <= 3 ? chart.Bpm + step * chart.BpmIncrementPerLoop : chart.RushBpm + (step - 3) * chart.RushBpmIncrementPerLoop;
            bpm = Math.Max(1, bpm);
        }
        return seconds + (songTime - from) * 120 / Math.Max(1, bpm);
    }

    /// <summary>Sums the strikes as the output does: stereo clips left and right, mono ones centred at equal power.</summary>
    private static (float[] Left, float[] Right, int Rate) Mix(List<(double Seconds, PcmClip Clip)> strikes)
    {
        var rate = strikes[0].Clip.SampleRate;
        var length = strikes.Max(s => (int)(s.Seconds * rate) + Frames(s.Clip, rate));
        var left = new float[length];
        var right = new float[length];
        foreach (var (seconds, clip) in strikes)
        {
            var start = (int)(seconds * rate);
            var frames = Frames(clip, rate);
            var channels = clip.Channels;
            var gain = channels == 1 ? 0.70710677f / 32768f : 1f / 32768f;
            var step = clip.SampleRate / (double)rate;
            for (var i = 0; i < frames; i++)
            {
                // A clip of another rate is read at the nearest sample: close enough for a level.
                var at = (int)(i * step) * channels;
                left[start + i] += clip.Samples[at] * gain;
                right[start + i] += clip.Samples[at + channels - 1] * gain;
            }
        }
        return (left, right, rate);
    }

    private static int Frames(PcmClip clip, int rate) => (int)((long)(clip.Samples.Length / clip.Channels) * rate / clip.SampleRate);
}
