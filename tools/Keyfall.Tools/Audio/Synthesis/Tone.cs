namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>
/// Sound sources. Everything periodic is built from sine partials below the Nyquist limit, so
/// sweeps and high notes stay free of aliasing without oversampling.
/// </summary>
public static class Tone
{
    public const int Rate = 44100;
    private const double PartialLimit = 18000;

    public static int Samples(double seconds) => (int)Math.Ceiling(seconds * Rate);

    public static float[] Sine(double seconds, Func<double, double> frequency, Func<double, double> level) =>
        Partials(seconds, frequency, level, new[] { (1.0, 1.0, double.PositiveInfinity) });

    /// <summary>
    /// Additive tone: partials at ratio × frequency, each with its own gain and decay time constant
    /// (seconds; infinity for none). Inharmonic ratios give bells, harmonic ones organs and mallets.
    /// </summary>
    public static float[] Partials(double seconds, Func<double, double> frequency, Func<double, double> level, (double Ratio, double Gain, double Decay)[] partials)
    {
        var output = new float[Samples(seconds)];
        var phases = new double[partials.Length];
        for (var i = 0; i < output.Length; i++)
        {
            var t = i / (double)Rate;
            var f = frequency(t);
            double sum = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                var (ratio, gain, decay) = partials[p];
                var pf = f * ratio;
                phases[p] += 2 * Math.PI * pf / Rate;
                if (pf < PartialLimit)
                {
                    sum += gain * Math.Sin(phases[p]) * (double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-t / decay));
                }
            }
            output[i] = (float)(sum * level(t));
        }
        return FadeEnd(output);
    }

    /// <summary>A harmonic buzz with partial n at 1/n^tilt: tilt 1 is saw-like, larger is mellower.</summary>
    public static float[] Buzz(double seconds, Func<double, double> frequency, Func<double, double> level, double tilt, int maxPartials = 60)
    {
        var partials = new (double, double, double)[maxPartials];
        for (var n = 1; n <= maxPartials; n++)
        {
            partials[n - 1] = (n, 1 / Math.Pow(n, tilt), double.PositiveInfinity);
        }
        return Partials(seconds, frequency, level, partials);
    }

    /// <summary>Odd harmonics only: a soft square, the classic chip-tune voice.</summary>
    public static float[] Square(double seconds, Func<double, double> frequency, Func<double, double> level, int maxPartials = 25)
    {
        var partials = new (double, double, double)[maxPartials];
        for (var k = 0; k < maxPartials; k++)
        {
            var n = 2 * k + 1;
            partials[k] = (n, 1.0 / n, double.PositiveInfinity);
        }
        return Partials(seconds, frequency, level, partials);
    }

    /// <summary>Two-operator FM: a sine carrier whose phase is pushed by a modulator at ratio × frequency.</summary>
    public static float[] Fm(double seconds, Func<double, double> frequency, double ratio, Func<double, double> index, Func<double, double> level)
    {
        var output = new float[Samples(seconds)];
        double carrier = 0, modulator = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var t = i / (double)Rate;
            var f = frequency(t);
            modulator += 2 * Math.PI * f * ratio / Rate;
            carrier += 2 * Math.PI * f / Rate;
            output[i] = (float)(Math.Sin(carrier + index(t) * Math.Sin(modulator)) * level(t));
        }
        return FadeEnd(output);
    }

    public static float[] Noise(double seconds, Func<double, double> level, int seed)
    {
        var random = new Random(seed);
        var output = new float[Samples(seconds)];
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = (float)((random.NextDouble() * 2 - 1) * level(i / (double)Rate));
        }
        return FadeEnd(output);
    }

    /// <summary>Noise through a band-pass that may move: whooshes, breath, splashes, shakers.</summary>
    public static float[] ColouredNoise(double seconds, Func<double, double> centre, double q, Func<double, double> level, int seed)
    {
        var noise = Noise(seconds, Curve.Constant(1), seed);
        var filter = new Biquad();
        var output = new float[noise.Length];
        for (var i = 0; i < noise.Length; i++)
        {
            if (i % 16 == 0)
            {
                filter.SetBandpass(Rate, centre(i / (double)Rate), q);
            }
            output[i] = (float)(filter.Process(noise[i]) * level(i / (double)Rate));
        }
        return output;
    }


    /// <summary>A sound cut off while still ringing clicks; every source ends with a 5 ms fade.</summary>
    public static float[] FadeEnd(float[] samples)
    {
        var fade = Math.Min(samples.Length, Samples(0.005));
        for (var i = 0; i < fade; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fade;
        }
        return samples;
    }
}
