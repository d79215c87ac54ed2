/*
 * Turns a stretch of samples into a magnitude spectrum. NextPowerOfTwo finds a length the
 * transform accepts, Magnitudes windows and pads the signal to that length, and Transform does the
 * work inside the two arrays it is given. No state is kept between calls.
 */
namespace Keyfall.Tools.Audio.Measures;

/// <summary>An in-place radix-2 complex FFT, enough for measuring clips (not for real-time use).</summary>
public static class Fft
{
    /// <summary>
    /// Doubles from 1 until n fits, so 5 gives 8, 8 stays 8, and zero or less gives 1.
    /// </summary>
    public static int NextPowerOfTwo(int n)
    {
        var size = 1;
        while (size < n)
        {
            size <<= 1;
        }
        return size;
    }

    /// <summary>Magnitudes of bins 0..size/2 of the real signal, Hann-windowed and zero-padded to size.</summary>
    public static double[] Magnitudes(ReadOnlySpan<float> signal, int size)
    {
        var re = new double[size];
        var im = new double[size];
        // Samples past size are dropped; a shorter signal leaves zeros behind it, which only
        // sample the spectrum more finely.
        var n = Math.Min(signal.Length, size);
        for (var i = 0; i < n; i++)
        {
            // The window spans the n real samples, not the padding; Max keeps a single sample from
            // dividing 0 by 0.
            re[i] = signal[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, n - 1)));
        }
        Transform(re, im);
        var magnitudes = new double[size / 2 + 1];
        for (var k = 0; k < magnitudes.Length; k++)
        {
            magnitudes[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        }
        return magnitudes;
    }

    public static void Transform(double[] re, double[] im)
    {
        var n = re.Length;
        if ((n & (n - 1)) != 0 || im.Length != n)
        {
            throw new ArgumentException("a power-of-two length, equal for both parts");
        }
        // Bit-reversal order: j counts with its bits mirrored, so for n = 8 index 1 swaps with 4
        // and 3 with 6. Swapping only when i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var wRe = Math.Cos(angle);
            var wIm = Math.Sin(angle);
            for (var start = 0; start < n; start += length)
            {
                double uRe = 1, uIm = 0;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = start + k;
                    var b = a + length / 2;
                    var tRe = re[b] * uRe - im[b] * uIm;
                    var tIm = re[b] * uIm + im[b] * uRe;
                    // The b half is written first because it still needs the old a values.
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                    // uIm below needs the old uRe, so the new one waits in next.
                    var next = uRe * wRe - uIm * wIm;
                    uIm = uRe * wIm + uIm * wRe;
                    uRe = next;
                }
            }
        }
    }
}
