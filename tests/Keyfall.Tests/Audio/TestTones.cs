/*
 * Synthesises sample arrays with known pitch, decay, level and delay, and wraps them as mono or
 * stereo clips, so that tests can compare measured figures with exact ones. Everything is
 * generated at the one Rate, and the wrappers label clips with it, so arrays made at another rate
 * would be measured at the wrong pitch and length.
 */
using Keyfall.Tools.Audio;

namespace Keyfall.Tests.Audio;

/// <summary>Small made-up sounds whose true figures are known, for the measures and the clip check.</summary>
internal static class TestTones
{
    public const int Rate = 44100;

    /// <summary>A struck-string-like tone: partials 1..n at the given levels, decaying by dbPerSecond.</summary>
    public static float[] Struck(double hz, double seconds, double dbPerSecond, params double[] partials)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            double sum = 0;
            for (var k = 0; k < partials.Length; k++)
            {
                // The first level belongs to the fundamental, since k starts at 0 and the multiple
                // is k + 1.
                sum += partials[k] * Math.Sin(2 * Math.PI * hz * (k + 1) * t);
            }
            // The decay is in amplitude decibels: 15 dB per second after 2 s gives 10^(-1.5),
            // about 0.032 of the start.
            samples[i] = (float)(0.3 * sum * Math.Pow(10, -dbPerSecond * t / 20));
        }
        return samples;
    }

    /// <summary>
    /// Uniform noise between -level and level; the seed makes it repeatable.
    /// </summary>
    public static float[] Noise(double seconds, double level, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, (int)(seconds * Rate)).Select(_ => (float)((random.NextDouble() * 2 - 1) * level)).ToArray();
    }

    /// <summary>
    /// Keeps the input's length: the first samples are silent and as many are lost at the end. The
    /// delay must not be negative, or the index runs past the array.
    /// </summary>
    public static float[] Delayed(float[] samples, int by, float gain) =>
        Enumerable.Range(0, samples.Length).Select(i => i >= by ? samples[i - by] * gain : 0f).ToArray();

    public static AudioClip Stereo(float[] left, float[] right) => new(Rate, left, right);

    public static AudioClip MonoClip(float[] samples) => AudioClip.Mono(Rate, samples);
}
