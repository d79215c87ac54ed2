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

    /// <summary>The finished effect: softened if harsh, a fade at the end and the peak at the given level.</summary>
    public AudioClip Finish(double peakDbfs, double fadeSeconds = 0.02)
    {
        var clip = AudioClip.Mono(Tone.Rate, TrimTail(ToArray()));
        NoteShaper.FadeOut(clip, fadeSeconds);
        clip.NormalisePeak(peakDbfs);
        var softened = Soften(clip);
        if (softened != clip)
        {
            // Softening must not make the effect louder: it keeps the loudness its peak gave it.
            NoteShaper.SetLoudness(softened, Measures.Loudness.Integrated(clip), MaxPeakDbfs);
        }
        return softened;
    }

    /// <summary>The finished effect at a loudness (EBU R128), so voices of different shapes sound alike in level.</summary>
    public AudioClip FinishAtLoudness(double lufs, double fadeSeconds)
    {
        var clip = Finished(fadeSeconds);
        NoteShaper.SetLoudness(clip, lufs, MaxPeakDbfs);
        return clip;
    }

    /// <summary>No effect peaks above this, whatever its loudness.</summary>
    public const double MaxPeakDbfs = -3;

    /// <summary>The brightest an effect may be (spectral centroid); above it a chime or cymbal turns shrill.</summary>
    public const double MaxBrightnessHz = 5000;

    private AudioClip Finished(double fadeSeconds)
    {
        var clip = Soften(AudioClip.Mono(Tone.Rate, TrimTail(ToArray())));
        NoteShaper.FadeOut(clip, fadeSeconds);
        return clip;
    }

    /// <summary>
    /// Rolls off the top of a shrill effect: a 24 dB/octave low-pass whose corner comes down in small steps until
    /// the effect's centroid is no brighter than MaxBrightnessHz (an effect already below is untouched).
    /// </summary>
    public static AudioClip Soften(AudioClip clip)
    {
        var softened = clip;
        for (var corner = 12000.0; corner > 2000 && Measures.ClipFigures.Brightness(softened) > MaxBrightnessHz; corner *= 0.85)
        {
            var once = Biquad.Lowpass(clip.SampleRate, corner).Process(clip.Channels[0]);
            softened = AudioClip.Mono(clip.SampleRate, Biquad.Lowpass(clip.SampleRate, corner).Process(once));
        }
        return softened;
    }
}
