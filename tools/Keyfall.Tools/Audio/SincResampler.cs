namespace Keyfall.Tools.Audio;

/// <summary>
/// Band-limited resampling with a Kaiser-windowed sinc, for pitch shifting samples and changing rate in
/// one pass. When reading faster than the source the cut-off follows, so shifted-up notes do not alias.
/// </summary>
public sealed class SincResampler
{
    private const int ZeroCrossings = 24;
    private const int TableResolution = 512;
    private const double Beta = 8.6;
    private readonly double _step;
    private readonly double _halfWidth;
    private readonly float[] _table;

    /// <param name="step">source samples advanced per output sample (pitch ratio × source rate / output rate)</param>
    public SincResampler(double step)
    {
        if (step <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(step));
        }
        _step = step;
        var cutoff = Math.Min(1.0, 1.0 / step) * 0.96;
        _halfWidth = ZeroCrossings / cutoff;
        _table = new float[(int)Math.Ceiling(_halfWidth * TableResolution) + 2];
        var norm = BesselI0(Beta);
        for (var i = 0; i < _table.Length; i++)
        {
            var x = i / (double)TableResolution;
            var r = x / _halfWidth;
            var window = r >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - r * r)) / norm;
            var arg = Math.PI * cutoff * x;
            var sinc = x == 0 ? 1 : Math.Sin(arg) / arg;
            _table[i] = (float)(cutoff * sinc * window);
        }
    }

    public float[] Process(float[] input, int outputLength)
    {
        var output = new float[outputLength];
        var reach = (int)Math.Ceiling(_halfWidth);
        for (var n = 0; n < outputLength; n++)
        {
            var position = n * _step;
            var centre = (int)Math.Floor(position);
            var sum = 0.0;
            var from = Math.Max(0, centre - reach + 1);
            var to = Math.Min(input.Length - 1, centre + reach);
            for (var k = from; k <= to; k++)
            {
                sum += input[k] * Kernel(Math.Abs(position - k));
            }
            output[n] = (float)sum;
        }
        return output;
    }

    /// <summary>How many output samples cover the whole input.</summary>
    public int OutputLengthFor(int inputLength) => (int)Math.Floor((inputLength - 1) / _step) + 1;

    private float Kernel(double distance)
    {
        var scaled = distance * TableResolution;
        var index = (int)scaled;
        if (index + 1 >= _table.Length)
        {
            return 0f;
        }
        var frac = (float)(scaled - index);
        return _table[index] + (_table[index + 1] - _table[index]) * frac;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (var k = 1; k < 50; k++)
        {
            term *= half / k;
            var t2 = term * term;
            sum += t2;
            if (t2 < 1e-12 * sum)
            {
                break;
            }
        }
        return sum;
    }
}
