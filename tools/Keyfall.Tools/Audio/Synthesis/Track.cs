namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>A mono mixing buffer that grows as sounds are placed on it.</summary>
public sealed class Track
{
    private float[] _samples = Array.Empty<float>();

    public int Length => _samples.Length;

    public Track Add(float[] sound, double atSeconds, double gain = 1)
    {
        var offset = (int)Math.Round(atSeconds * Tone.Rate);
        if (offset + sound.Length > _samples.Length)
        {
            Array.Resize(ref _samples, offset + sound.Length);
        }
        for (var i = 0; i < sound.Length; i++)
        {
            _samples[offset + i] += (float)(sound[i] * gain);
        }
        return this;
    }

    public float[] ToArray() => (float[])_samples.Clone();

    /// <summary>Drops the end once it has fallen 60 dB below the peak: nobody hears it, it only costs bytes.</summary>
    private static float[] TrimTail(float[] samples)
    {
        var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        var last = samples.Length - 1;
        while (last > 0 && Math.Abs(samples[last]) < peak * 0.001f)
        {
            last--;
        }
        return samples.AsSpan(0, last + 1).ToArray();
    }

    /// <summary>The finished effect: a short fade at the end and the peak at the given level.</summary>
    public AudioClip Finish(double peakDbfs, double fadeSeconds = 0.02)
    {
        var samples = TrimTail(ToArray());
        var fade = Math.Min(samples.Length, (int)(fadeSeconds * Tone.Rate));
        for (var i = 0; i < fade; i++)
        {
            samples[samples.Length - fade + i] *= (float)(0.5 * (1 + Math.Cos(Math.PI * (i + 1) / fade)));
        }
        var clip = AudioClip.Mono(Tone.Rate, samples);
        clip.NormalisePeak(peakDbfs);
        return clip;
    }
}
