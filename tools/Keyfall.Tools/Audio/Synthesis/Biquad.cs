/*
 * Filters audio one sample at a time with a recursive second-order section. A Set method turns a
 * frequency and q into coefficients through Prepare and Set, and Process applies them to the
 * current input plus the two previous inputs and outputs. A new instance has zero coefficients, so
 * it outputs silence until a Set method has run.
 */
namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>A second-order filter (the usual cookbook shapes) whose settings may change while it runs.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// Retuning leaves this history alone, so a caller can move the filter every few samples
    /// without restarting it. It also means one instance should serve one signal, fed in order.
    /// </summary>
    private double _x1, _x2, _y1, _y2;

    public static Biquad Lowpass(double sampleRate, double frequency, double q = 0.707) => new Biquad().SetLowpass(sampleRate, frequency, q);

    public static Biquad Highpass(double sampleRate, double frequency, double q = 0.707) => new Biquad().SetHighpass(sampleRate, frequency, q);

    public Biquad SetLowpass(double sampleRate, double frequency, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighpass(double sampleRate, double frequency, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with unit gain at its centre, the building block of formants.</summary>
    public Biquad SetBandpass(double sampleRate, double frequency, double q)
    {
        var (cos, alpha) = Prepare(sampleRate, frequency, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }

    public float[] Process(float[] input)
    {
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = Process(input[i]);
        }
        return output;
    }

    private static (double Cos, double Alpha) Prepare(double sampleRate, double frequency, double q)
    {
        // The clamp keeps w inside 0 to pi, where the sine is positive: at 44100 Hz a request for
        // 30000 Hz becomes 21609 Hz.
        var w = 2 * Math.PI * Math.Clamp(frequency, 10, sampleRate * 0.49) / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here saves Process a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }
}
