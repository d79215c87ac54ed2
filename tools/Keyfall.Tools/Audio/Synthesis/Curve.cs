namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>Functions of time (seconds) for pitch, level and filter movements.</summary>
public static class Curve
{
    public static Func<double, double> Constant(double value) => _ => value;

    /// <summary>Straight lines through (time, value) points, held flat beyond the ends.</summary>
    public static Func<double, double> Points(params double[] timeValuePairs)
    {
        if (timeValuePairs.Length < 2 || timeValuePairs.Length % 2 != 0)
        {
            throw new ArgumentException("pairs of time and value");
        }
        return t =>
        {
            if (t <= timeValuePairs[0])
            {
                return timeValuePairs[1];
            }
            for (var i = 2; i < timeValuePairs.Length; i += 2)
            {
                if (t <= timeValuePairs[i])
                {
                    var t0 = timeValuePairs[i - 2];
                    var span = timeValuePairs[i] - t0;
                    var f = span <= 0 ? 1 : (t - t0) / span;
                    return timeValuePairs[i - 1] + (timeValuePairs[i + 1] - timeValuePairs[i - 1]) * f;
                }
            }
            return timeValuePairs[^1];
        };
    }

    /// <summary>A struck sound: a short linear rise, then an exponential fall with the given time constant.</summary>
    public static Func<double, double> Strike(double attack, double decay) =>
        t => t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, held until release time, then a fall to silence.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double releaseAt, double release) => t =>
    {
        if (t < 0)
        {
            return 0;
        }
        double level = t < attack ? t / attack : sustain + (1 - sustain) * Math.Exp(-(t - attack) / Math.Max(1e-4, decay));
        if (t > releaseAt)
        {
            level *= Math.Max(0, 1 - (t - releaseAt) / release);
        }
        return level;
    };

    public static double Midi(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
