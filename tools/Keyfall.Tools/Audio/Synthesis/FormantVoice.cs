namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>
/// A small vocal tract: a glottal buzz with a pitch contour (plus breath noise) through three moving
/// formant band-passes. Animal calls are contours of pitch, level and the vowel formants over time.
/// </summary>
public sealed class FormantVoice
{
    public required double Seconds { get; init; }

    public required Func<double, double> Pitch { get; init; }

    public required Func<double, double> Level { get; init; }

    public required Func<double, double> F1 { get; init; }

    public required Func<double, double> F2 { get; init; }

    public Func<double, double>? F3 { get; init; }

    /// <summary>Formant sharpness: centre frequency over bandwidth.</summary>
    public double Q { get; init; } = 4;

    /// <summary>0 for a clean voice, toward 1 for a breathy or hissing one.</summary>
    public double Breath { get; init; } = 0.08;

    /// <summary>Spectral tilt of the buzz (1 bright, 2 soft).</summary>
    public double Tilt { get; init; } = 1.3;

    /// <summary>Slow random wobble of pitch in semitones: the life in a real voice.</summary>
    public double Jitter { get; init; } = 0.15;

    public int Seed { get; init; } = 1;

    public float[] Render()
    {
        var random = new Random(Seed);
        var wobble = SmoothNoise(random);
        var pitch = new Func<double, double>(t => Pitch(t) * Math.Pow(2, Jitter * wobble(t) / 12));
        var buzz = Tone.Buzz(Seconds, pitch, Curve.Constant(1), Tilt, 40);
        var breath = Tone.Noise(Seconds, Curve.Constant(1), Seed + 7);
        var formants = new[] { new Biquad(), new Biquad(), new Biquad() };
        var gains = new[] { 1.0, 0.7, 0.35 };
        var output = new float[buzz.Length];
        // Small animals have little energy above 8 kHz; without this the breath noise hisses.
        var tone = Biquad.Lowpass(Tone.Rate, 8000);
        for (var i = 0; i < buzz.Length; i++)
        {
            var t = i / (double)Tone.Rate;
            if (i % 16 == 0)
            {
                formants[0].SetBandpass(Tone.Rate, F1(t), Q);
                formants[1].SetBandpass(Tone.Rate, F2(t), Q);
                formants[2].SetBandpass(Tone.Rate, (F3 ?? (x => F2(x) * 1.5 + 500))(t), Q);
            }
            var source = (float)((1 - Breath) * buzz[i] * 0.2 + Breath * breath[i]);
            double sum = 0;
            for (var f = 0; f < formants.Length; f++)
            {
                sum += gains[f] * formants[f].Process(source);
            }
            output[i] = tone.Process((float)(sum * Level(t)));
        }
        return output;
    }

    private Func<double, double> SmoothNoise(Random random)
    {
        var points = new double[(int)(Seconds * 20) + 3];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = random.NextDouble() * 2 - 1;
        }
        return t =>
        {
            var x = t * 20;
            var i = Math.Clamp((int)x, 0, points.Length - 2);
            var f = x - i;
            return points[i] + (points[i + 1] - points[i]) * (3 * f * f - 2 * f * f * f);
        };
    }
}
