namespace Keyfall.Tools.Audio;

/// <summary>
/// Turns a raw struck note into a game clip: the silence before the hammer is cut so the attack starts at
/// once, the ring is damped into a natural decay of 3 s (bass) to 1.5 s (treble) ending in a short fade,
/// and the peak is set to one level for the whole range.
/// </summary>
public static class NoteShaper
{
    public const double PeakDbfs = -9.0;
    private const double StrikeFraction = 0.25;
    private const double PreRollSeconds = 0.0005;
    private const double FadeSeconds = 0.08;
    private const double DampDb = 24.0;

    public static double LengthSeconds(int midi)
    {
        var t = Math.Clamp((midi - NoteNames.LowestPianoMidi) / (double)(NoteNames.HighestPianoMidi - NoteNames.LowestPianoMidi), 0, 1);
        return 3.0 - 1.5 * t;
    }

    public static AudioClip Shape(AudioClip raw, double lengthSeconds)
    {
        var clip = TrimLead(raw).Slice(0, (int)(lengthSeconds * raw.SampleRate));
        ApplyDecay(clip);
        clip.NormalisePeak(PeakDbfs);
        return clip;
    }

    /// <summary>
    /// Cuts to half a millisecond before the first sample at a quarter of the peak: the hammer's strike.
    /// The key and felt noise before it (up to 15 ms in bass samples) would make a tap sound late.
    /// </summary>
    public static AudioClip TrimLead(AudioClip raw)
    {
        var threshold = raw.Peak() * StrikeFraction;
        var strike = 0;
        while (strike < raw.Length && raw.Channels.All(c => Math.Abs(c[strike]) < threshold))
        {
            strike++;
        }
        var start = Math.Max(0, strike - (int)(PreRollSeconds * raw.SampleRate));
        var trimmed = raw.Slice(start, raw.Length - start);
        var ramp = strike - start;
        foreach (var channel in trimmed.Channels)
        {
            for (var i = 0; i < ramp; i++)
            {
                channel[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / ramp));
            }
        }
        return trimmed;
    }

    /// <summary>Natural ring for the first half, then a damper-like exponential fall and a cosine fade out.</summary>
    private static void ApplyDecay(AudioClip clip)
    {
        var length = clip.Length;
        var dampStart = (int)(length * 0.5);
        var fade = Math.Min(length, (int)(FadeSeconds * clip.SampleRate));
        var rate = Math.Log(Math.Pow(10, DampDb / 20)) / Math.Max(1, length - dampStart);
        foreach (var channel in clip.Channels)
        {
            for (var i = dampStart; i < length; i++)
            {
                channel[i] *= (float)Math.Exp(-rate * (i - dampStart));
            }
            for (var i = 0; i < fade; i++)
            {
                channel[length - fade + i] *= (float)(0.5 * (1 + Math.Cos(Math.PI * (i + 1) / fade)));
            }
        }
    }
}
