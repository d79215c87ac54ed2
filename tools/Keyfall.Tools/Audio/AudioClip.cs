/*
 * Holds audio as one float array per channel, with the level, cutting and channel-folding steps
 * that the synthesis, mixing and measuring code share. The constructor keeps the arrays it is
 * given, so Scale and NormalisePeak change them in place for every holder. Slice copies its
 * samples, while ToMono hands back the same instance when the clip is already mono.
 */
namespace Keyfall.Tools.Audio;

/// <summary>A clip being made: float samples per channel, nominally within -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(int sampleRate, params float[][] channels)
    {
        // The count is tested first, so channels[0] is reached only when it exists. Channels of
        // zero length pass.
        if (channels.Length is < 1 or > 2 || channels.Any(c => c.Length != channels[0].Length))
        {
            throw new ArgumentException("one or two channels of equal length");
        }
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }

    public float[][] Channels { get; }

    public int Length => Channels[0].Length;

    public double Seconds => Length / (double)SampleRate;

    public static AudioClip Mono(int sampleRate, float[] samples) => new(sampleRate, samples);

    public static AudioClip FromPcm(Keyfall.Engine.PcmClip pcm)
    {
        // Whole-number division drops an incomplete last frame.
        var frames = pcm.Samples.Length / pcm.Channels;
        var channels = new float[pcm.Channels][];
        for (var c = 0; c < pcm.Channels; c++)
        {
            channels[c] = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                // Samples are interleaved: in stereo, frame 3 has its right sample at 3 * 2 + 1 =
                // 7. Dividing by 32768 maps -32768 to exactly -1.
                channels[c][i] = pcm.Samples[i * pcm.Channels + c] / 32768f;
            }
        }
        return new AudioClip(pcm.SampleRate, channels);
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var channel in Channels)
        {
            foreach (var s in channel)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return peak;
    }

    public void Scale(float gain)
    {
        foreach (var channel in Channels)
        {
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] *= gain;
            }
        }
    }

    /// <summary>Scales the clip so its highest sample sits at the given level in dBFS.</summary>
    public void NormalisePeak(double dbfs)
    {
        var peak = Peak();
        // A silent clip stays as it is, since no gain could raise it and the division would be by
        // zero.
        if (peak > 0f)
        {
            // For -6 dBFS the target is 10^(-0.3), about 0.501, so a peak of 0.25 gets a gain of
            // about 2.
            Scale((float)(Math.Pow(10, dbfs / 20) / peak));
        }
    }

    public AudioClip Slice(int start, int length)
    {
        // Start is clamped first so that Length - start cannot be negative. On 100 samples,
        // Slice(90, 50) gives the last 10.
        start = Math.Clamp(start, 0, Length);
        length = Math.Clamp(length, 0, Length - start);
        return new AudioClip(SampleRate, Channels.Select(c => c.AsSpan(start, length).ToArray()).ToArray());
    }

    public AudioClip ToMono()
    {
        if (Channels.Length == 1)
        {
            return this;
        }
        var mono = new float[Length];
        for (var i = 0; i < mono.Length; i++)
        {
            // Averaging keeps two full-scale channels within -1..1; opposite signals cancel.
            mono[i] = 0.5f * (Channels[0][i] + Channels[1][i]);
        }
        return Mono(SampleRate, mono);
    }
}
