namespace Keyfall.Engine;

/// <summary>
/// Programme loudness by the EBU R128 measure (ITU-R BS.1770): K-weighted, 400 ms blocks overlapping by
/// three quarters, an absolute gate at -70 LUFS and a relative gate 10 LU under the gated mean. One
/// channel counts as mono. Sounds shorter than a block are measured as one block.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>What silence measures.</summary>
    public const double Silence = -200;

    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;

    /// <summary>Integrated loudness in LUFS of channels of equal length; <see cref="Silence"/> for silence.</summary>
    public static double Integrated(IReadOnlyList<float[]> channels, int sampleRate)
    {
        var length = channels.Count == 0 ? 0 : channels[0].Length;
        var weighted = channels.Select(c => KWeighted(c, sampleRate)).ToArray();
        var block = Math.Min(length, (int)(BlockSeconds * sampleRate));
        if (block == 0)
        {
            return Silence;
        }
        var step = Math.Max(1, (int)(StepSeconds * sampleRate));
        var powers = new List<double>();
        for (var start = 0; start + block <= length; start += step)
        {
            double sum = 0;
            foreach (var channel in weighted)
            {
                for (var i = start; i < start + block; i++)
                {
                    sum += channel[i] * channel[i];
                }
            }
            powers.Add(sum / block);
        }
        var gated = powers.Where(p => ToLufs(p) > AbsoluteGate).ToList();
        if (gated.Count == 0)
        {
            return Silence;
        }
        var threshold = ToLufs(gated.Average()) + RelativeGate;
        var kept = gated.Where(p => ToLufs(p) > threshold).ToList();
        return ToLufs(kept.Count > 0 ? kept.Average() : gated.Average());
    }

    private static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silence;

    /// <summary>The two K-weighting stages (a high shelf for the head, a high-pass), designed for any rate.</summary>
    private static double[] KWeighted(float[] samples, int rate)
    {
        var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        var q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        var shelf = new[] { (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0 };
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highpass = new[] { 1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0 };
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = samples[i];
        }
        Filter(output, shelf);
        Filter(output, highpass);
        return output;
    }

    private static void Filter(double[] x, double[] c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = c[0] * x[i] + c[1] * x1 + c[2] * x2 - c[3] * y1 - c[4] * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }
}
