namespace Keyfall.Tools.Audio.Measures;

/// <summary>
/// The figures a listener's ear would give a clip: loudness and what one speaker loses of it, how alike
/// the two channels are, how long it rings, how bright it is and whether it ends in a fade.
/// </summary>
public sealed record ClipFigures(
    double Lufs,
    double MonoLoss,
    double Correlation,
    double RightOverLeftDb,
    double Decay30Seconds,
    double CentroidHz,
    double EndDb,
    double PeakDbfs,
    double Seconds)
{
    private const double EnvelopeSeconds = 0.02;
    private const double EndSeconds = 0.01;
    private const double LoudestSeconds = 0.05;

    public static ClipFigures Of(AudioClip clip) => new(
        Loudness.Integrated(clip),
        Loudness.MonoLoss(clip),
        ChannelCorrelation(clip),
        clip.Channels.Length == 2 ? ClipMeasure.RmsDb(AudioClip.Mono(clip.SampleRate, clip.Channels[1])) - ClipMeasure.RmsDb(AudioClip.Mono(clip.SampleRate, clip.Channels[0])) : 0,
        RingSeconds(clip, 30),
        Brightness(clip),
        FadeOutDb(clip),
        ClipMeasure.PeakDb(clip),
        clip.Seconds);

    /// <summary>Pearson correlation of left and right over the whole clip; 1 for a mono clip.</summary>
    public static double ChannelCorrelation(AudioClip clip)
    {
        if (clip.Channels.Length == 1)
        {
            return 1;
        }
        double lr = 0, ll = 0, rr = 0;
        var left = clip.Channels[0];
        var right = clip.Channels[1];
        for (var i = 0; i < clip.Length; i++)
        {
            lr += left[i] * (double)right[i];
            ll += left[i] * (double)left[i];
            rr += right[i] * (double)right[i];
        }
        return ll > 0 && rr > 0 ? lr / Math.Sqrt(ll * rr) : 1;
    }

    /// <summary>
    /// Seconds from the loudest 20 ms of the clip until its level first falls the given number of dB
    /// below it; the clip's length when it never does.
    /// </summary>
    public static double RingSeconds(AudioClip clip, double db)
    {
        var window = (int)(EnvelopeSeconds * clip.SampleRate);
        var envelope = Envelope(clip, window);
        if (envelope.Length == 0)
        {
            return 0;
        }
        var loudest = 0;
        for (var i = 1; i < envelope.Length; i++)
        {
            loudest = envelope[i] > envelope[loudest] ? i : loudest;
        }
        var floor = envelope[loudest] - db;
        for (var i = loudest; i < envelope.Length; i++)
        {
            if (envelope[i] < floor)
            {
                return (clip.Length - (envelope.Length - i) * window) / (double)clip.SampleRate;
            }
        }
        return clip.Seconds;
    }

    /// <summary>The spectral centroid (magnitude-weighted mean frequency) of the whole clip: how bright it sounds.</summary>
    public static double Brightness(AudioClip clip)
    {
        var mono = clip.ToMono().Channels[0];
        var size = Fft.NextPowerOfTwo(mono.Length);
        var magnitudes = Fft.Magnitudes(mono, size);
        double weighted = 0, total = 0;
        for (var k = 1; k < magnitudes.Length; k++)
        {
            weighted += magnitudes[k] * k * clip.SampleRate / (double)size;
            total += magnitudes[k];
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>The level of the clip's last 10 ms against its loudest 50 ms, in dB: low when it fades out.</summary>
    public static double FadeOutDb(AudioClip clip)
    {
        var end = Math.Min(clip.Length, (int)(EndSeconds * clip.SampleRate));
        var loudest = Envelope(clip, (int)(LoudestSeconds * clip.SampleRate));
        var top = loudest.Length > 0 ? loudest.Max() : ClipMeasure.RmsDb(clip);
        return end == 0 ? 0 : ClipMeasure.RmsDb(clip, clip.Length - end, end) - top;
    }

    /// <summary>RMS level in dB of consecutive windows (the last one ends at the clip's end).</summary>
    private static double[] Envelope(AudioClip clip, int window)
    {
        if (clip.Length < window || window <= 0)
        {
            return Array.Empty<double>();
        }
        var count = clip.Length / window;
        var levels = new double[count];
        var offset = clip.Length - count * window;
        for (var w = 0; w < count; w++)
        {
            levels[w] = ClipMeasure.RmsDb(clip, offset + w * window, window);
        }
        return levels;
    }
}
