using Keyfall.Import;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>
/// Where a struck note really sounds, from one long FFT of its ring: the strongest line within a
/// semitone and a half of each of the named note's first partials, read to a fraction of a bin, as
/// cents from the named pitch. The bass takes its second or third partial when that one is clearer
/// (a piano's lowest fundamentals are weak).
/// </summary>
public static class PitchMeter
{
    private const double SearchCents = 150;
    private const double SkipSeconds = 0.03;
    private const double WindowSeconds = 1.0;

    /// <summary>Cents of the clip's pitch from the named MIDI note; NaN for a clip too short or silent.</summary>
    public static double Cents(AudioClip clip, int midi)
    {
        var mono = clip.ToMono().Channels[0];
        var from = Math.Min(mono.Length, (int)(SkipSeconds * clip.SampleRate));
        var length = Math.Min(mono.Length - from, (int)(WindowSeconds * clip.SampleRate));
        if (length < clip.SampleRate / 20)
        {
            return double.NaN;
        }
        var size = Fft.NextPowerOfTwo(Math.Max(length * 4, 1 << 16));
        var magnitudes = Fft.Magnitudes(mono.AsSpan(from, length), size);
        var binHz = clip.SampleRate / (double)size;
        var named = NoteNames.Frequency(midi);
        var best = double.NaN;
        var bestMagnitude = 0.0;
        var partials = midi < 48 ? 3 : 1;
        for (var partial = 1; partial <= partials; partial++)
        {
            var centre = named * partial;
            var low = (int)Math.Floor(centre * Math.Pow(2, -SearchCents / 1200) / binHz);
            var high = (int)Math.Ceiling(centre * Math.Pow(2, SearchCents / 1200) / binHz);
            if (high >= magnitudes.Length - 1)
            {
                break;
            }
            var peak = low;
            for (var k = low; k <= high; k++)
            {
                peak = magnitudes[k] > magnitudes[peak] ? k : peak;
            }
            if (peak <= low || peak >= high || magnitudes[peak] <= bestMagnitude)
            {
                continue;
            }
            bestMagnitude = magnitudes[peak];
            best = 1200 * Math.Log2((peak + Interpolate(magnitudes, peak)) * binHz / centre);
        }
        return best;
    }

    /// <summary>Fraction of a bin from a parabola through the log magnitudes around a peak.</summary>
    private static double Interpolate(double[] magnitudes, int peak)
    {
        var a = Math.Log(magnitudes[peak - 1] + 1e-12);
        var b = Math.Log(magnitudes[peak] + 1e-12);
        var c = Math.Log(magnitudes[peak + 1] + 1e-12);
        var denominator = a - 2 * b + c;
        return denominator == 0 ? 0 : 0.5 * (a - c) / denominator;
    }
}
