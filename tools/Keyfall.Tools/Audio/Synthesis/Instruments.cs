namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>The synthesised instruments the effects are played on.</summary>
public static class Instruments
{
    /// <summary>A glassy struck bar (celesta, glockenspiel): the free-bar overtones 2.76 and 5.40 die first.</summary>
    public static float[] Chime(double midi, double seconds, double decay = 0.5)
    {
        var partials = new[] { (1.0, 1.0, decay), (2.0, 0.25, decay * 0.5), (2.76, 0.35, decay * 0.3), (5.40, 0.18, decay * 0.15), (8.93, 0.08, decay * 0.08) };
        return Tone.Partials(seconds, Curve.Constant(Curve.Midi(midi)), Curve.Strike(0.001, 10), partials);
    }

    /// <summary>A church or hand bell: the hum, the minor-third tierce and the quint give its colour.</summary>
    public static float[] Bell(double midi, double seconds, double decay = 1.2)
    {
        var partials = new[]
        {
            (0.5, 0.35, decay * 1.4), (1.0, 1.0, decay), (1.19, 0.5, decay * 0.7), (1.5, 0.3, decay * 0.6),
            (2.0, 0.45, decay * 0.5), (2.52, 0.2, decay * 0.35), (3.0, 0.15, decay * 0.3), (4.07, 0.1, decay * 0.2),
        };
        return Tone.Partials(seconds, Curve.Constant(Curve.Midi(midi)), Curve.Strike(0.002, 10), partials);
    }

    /// <summary>A wooden bar with a soft mallet: warm, short, friendly.</summary>
    public static float[] Marimba(double midi, double seconds = 0.6)
    {
        var partials = new[] { (1.0, 1.0, 0.35), (3.93, 0.25, 0.06), (9.2, 0.08, 0.02) };
        var tone = Tone.Partials(seconds, Curve.Constant(Curve.Midi(midi)), Curve.Strike(0.002, 10), partials);
        var knock = Biquad.Lowpass(Tone.Rate, 3000).Process(Tone.Noise(0.01, Curve.Strike(0.0005, 0.002), (int)midi));
        return new Track().Add(tone, 0).Add(knock, 0, 0.4).ToArray();
    }

    /// <summary>A brass voice: a saw-like buzz whose low-pass opens with the breath, vibrato arriving late.</summary>
    public static float[] Brass(double midi, double seconds, double level = 1)
    {
        var envelope = Curve.Adsr(0.03, 0.15, 0.75, seconds - 0.08, 0.08);
        var scoop = Curve.Points(0, Curve.Midi(midi) * 0.985, 0.04, Curve.Midi(midi));
        var pitch = new Func<double, double>(t => scoop(t) * Math.Pow(2, Math.Min(1, t / 0.4) * 0.12 * Math.Sin(2 * Math.PI * 5.5 * t) / 12));
        var buzz = Tone.Buzz(seconds, pitch, envelope, 1.0, 40);
        var filter = new Biquad();
        var output = new float[buzz.Length];
        for (var i = 0; i < buzz.Length; i++)
        {
            if (i % 16 == 0)
            {
                var e = envelope(i / (double)Tone.Rate);
                filter.SetLowpass(Tone.Rate, 500 + 3500 * e, 0.9);
            }
            output[i] = (float)(filter.Process(buzz[i]) * level);
        }
        return output;
    }

    /// <summary>A soft pad of detuned voices whose brightness follows its swell.</summary>
    public static float[] Pad(double[] midis, double seconds, Func<double, double> level)
    {
        var track = new Track();
        foreach (var midi in midis)
        {
            foreach (var detune in new[] { -0.08, 0.08 })
            {
                track.Add(Tone.Buzz(seconds, Curve.Constant(Curve.Midi(midi + detune)), level, 1.8, 24), 0, 1.0 / midis.Length);
            }
        }
        return track.ToArray();
    }

    public static float[] Timpani(double midi, double seconds = 0.9)
    {
        var f = Curve.Midi(midi);
        var drum = Tone.Partials(seconds, Curve.Points(0, f * 1.06, 0.05, f), Curve.Strike(0.002, 0.35), new[] { (1.0, 1.0, 10.0), (1.5, 0.4, 0.3), (1.99, 0.25, 0.2) });
        var thump = Biquad.Lowpass(Tone.Rate, 600).Process(Tone.Noise(0.08, Curve.Strike(0.001, 0.02), (int)midi));
        return new Track().Add(drum, 0).Add(thump, 0, 0.8).ToArray();
    }

    /// <summary>A cymbal: bright noise with a slow fall and a metallic FM shimmer.</summary>
    public static float[] Cymbal(double seconds, int seed)
    {
        var noise = Biquad.Highpass(Tone.Rate, 4500).Process(Tone.Noise(seconds, Curve.Strike(0.002, seconds / 3), seed));
        var shimmer = Tone.Fm(seconds, Curve.Constant(3150), 1.41, Curve.Constant(6), Curve.Strike(0.002, seconds / 5));
        return new Track().Add(noise, 0).Add(shimmer, 0, 0.12).ToArray();
    }

    /// <summary>A snare stroke: a band of noise with a short body tone.</summary>
    public static float[] Snare(int seed, double level = 1)
    {
        var noise = Tone.ColouredNoise(0.15, Curve.Constant(3500), 0.8, Curve.Strike(0.001, 0.04), seed);
        var body = Tone.Sine(0.08, Curve.Constant(190), Curve.Strike(0.001, 0.03));
        return new Track().Add(noise, 0, level).Add(body, 0, 0.3 * level).ToArray();
    }

    /// <summary>Glints of very high, very short sine pings scattered over a span: sparkle.</summary>
    public static float[] Sparkle(double seconds, int count, double lowHz, double highHz, int seed)
    {
        var random = new Random(seed);
        var track = new Track();
        for (var i = 0; i < count; i++)
        {
            var at = seconds * i / count + random.NextDouble() * seconds / count;
            var f = lowHz * Math.Pow(highHz / lowHz, random.NextDouble());
            track.Add(Tone.Partials(0.25, Curve.Constant(f), Curve.Strike(0.001, 0.05), new[] { (1.0, 1.0, 10.0), (2.76, 0.3, 0.02) }), at, 0.3 + 0.7 * random.NextDouble());
        }
        return track.ToArray();
    }

    /// <summary>One shake of sleigh bells: a cluster of tiny metal pellets ringing at once.</summary>
    public static float[] Jingle(int seed, double level = 1)
    {
        var random = new Random(seed);
        var track = new Track();
        for (var i = 0; i < 9; i++)
        {
            var f = 4200 + random.NextDouble() * 2600;
            var ping = Tone.Partials(0.12, Curve.Constant(f), Curve.Strike(0.0005, 0.035), new[] { (1.0, 1.0, 10.0), (1.47, 0.6, 10.0), (2.09, 0.4, 0.02) });
            track.Add(ping, random.NextDouble() * 0.03, level * (0.5 + 0.5 * random.NextDouble()));
        }
        var rattle = Biquad.Highpass(Tone.Rate, 6000).Process(Tone.Noise(0.06, Curve.Strike(0.001, 0.015), seed));
        return track.Add(rattle, 0, 0.5 * level).ToArray();
    }
}
