namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>
/// The tile skins' start voices: short, bright and small-sounding, as a cartoon animal says hello.
/// Cats and dogs are formant voices (the "m-ee-ah-oo" of a meow, the "w-oo-f" of a bark); the others
/// use what the animal is known for (squeaks, chirps, hops, a bite, a shell knock).
/// </summary>
public static class AnimalVoices
{
    /// <summary>A meow: pitch rises then falls while the mouth opens from "m" through "ee" and "ah" to "oo".</summary>
    public static float[] Meow(double seconds, double startHz, double peakHz, double endHz, double size, int seed, double breath = 0.06, double peakAt = 0.35)
    {
        var u = new Func<double, double>(t => t / seconds);
        var f1 = Curve.Points(0, 350, 0.12, 350, 0.3, 480, 0.55, 950, 0.85, 600, 1, 500);
        var f2 = Curve.Points(0, 1500, 0.12, 1500, 0.3, 2300, 0.55, 1550, 0.85, 950, 1, 850);
        var level = Curve.Points(0, 0, 0.04, 0.3, 0.14, 0.45, 0.25, 1, 0.75, 0.9, 1, 0);
        var pitch = Curve.Points(0, startHz, peakAt, peakHz, 1, endHz);
        return new FormantVoice
        {
            Seconds = seconds,
            Pitch = t => pitch(u(t)),
            Level = t => level(u(t)),
            F1 = t => f1(u(t)) * size,
            F2 = t => f2(u(t)) * size,
            Breath = breath,
            Tilt = 1.5,
            Q = 3.5,
            Seed = seed,
        }.Render();
    }

    /// <summary>A bark: a sudden rough onset, "w-oo-a" opening and a quick close.</summary>
    public static float[] Bark(double seconds, double startHz, double endHz, double size, int seed, double breath = 0.22)
    {
        var u = new Func<double, double>(t => t / seconds);
        var f1 = Curve.Points(0, 400, 0.25, 750, 0.7, 650, 1, 450);
        var f2 = Curve.Points(0, 900, 0.25, 1300, 0.7, 1200, 1, 1000);
        var level = Curve.Points(0, 0, 0.05, 1, 0.35, 0.9, 1, 0);
        var pitch = Curve.Points(0, startHz, 0.3, startHz * 1.05, 1, endHz);
        var voice = new FormantVoice
        {
            Seconds = seconds,
            Pitch = t => pitch(u(t)),
            Level = t => level(u(t)),
            F1 = t => f1(u(t)) * size,
            F2 = t => f2(u(t)) * size,
            Breath = breath,
            Tilt = 1.1,
            Q = 4,
            Jitter = 0.5,
            Seed = seed,
        }.Render();
        var puff = Tone.ColouredNoise(0.04, Curve.Constant(900 * size), 1.2, Curve.Strike(0.002, 0.012), seed + 3);
        return new Track().Add(voice, 0).Add(puff, 0, 0.6).ToArray();
    }

    public static AudioClip Cat() => Voice(new Track().Add(Meow(0.55, 520, 720, 470, 1.25, 1), 0));

    public static AudioClip Kitten() => Voice(new Track().Add(Meow(0.32, 850, 1050, 820, 1.5, 2, 0.04), 0));

    /// <summary>The chirrup a cat gives when it trots up: a rolled "mrr" rising into a short "ip".</summary>
    public static AudioClip CatChirp()
    {
        // The roll fades out smoothly into the "ip"; a sudden stop would click.
        var depth = Curve.Points(0, 0.45, 0.17, 0.45, 0.24, 0);
        var voice = Meow(0.36, 430, 760, 820, 1.35, 3, 0.08, 0.8);
        for (var i = 0; i < voice.Length; i++)
        {
            var t = i / (double)Tone.Rate;
            voice[i] *= (float)(1 - depth(t) + depth(t) * Math.Sin(2 * Math.PI * 30 * t));
        }
        return Voice(new Track().Add(voice, 0));
    }

    public static AudioClip LazyCat() => Voice(new Track().Add(Meow(0.8, 450, 620, 380, 1.1, 4, 0.1, 0.3), 0));

    public static AudioClip DoubleMew() => Voice(new Track().Add(Meow(0.2, 880, 1000, 860, 1.45, 5), 0).Add(Meow(0.24, 950, 1120, 900, 1.45, 6), 0.24));

    /// <summary>A contented purr running into a small mew.</summary>
    public static AudioClip PurrCat()
    {
        const double purrSeconds = 0.42;
        var hum = Tone.Buzz(purrSeconds, Curve.Constant(110), t => 0.5 + 0.5 * Math.Sin(2 * Math.PI * 26 * t), 1.6, 20);
        var breath = Biquad.Lowpass(Tone.Rate, 700).Process(Tone.Noise(purrSeconds, t => Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * 26 * t), 3), 7));
        var purr = new Track().Add(Biquad.Lowpass(Tone.Rate, 900).Process(hum), 0, 0.5).Add(breath, 0, 2.5).ToArray();
        var swell = Curve.Points(0, 0, 0.1, 1, purrSeconds - 0.05, 1, purrSeconds, 0);
        for (var i = 0; i < purr.Length; i++)
        {
            purr[i] *= (float)swell(i / (double)Tone.Rate);
        }
        return Voice(new Track().Add(purr, 0, 0.8).Add(Meow(0.28, 780, 920, 760, 1.45, 8), purrSeconds - 0.04));
    }

    /// <summary>"Mrrow?": the pitch dips and then rises at the end, a question.</summary>
    public static AudioClip QuestionCat()
    {
        var u = new Func<double, double>(t => t / 0.5);
        var f1 = Curve.Points(0, 350, 0.15, 500, 0.5, 900, 1, 700);
        var f2 = Curve.Points(0, 1300, 0.15, 1200, 0.5, 1500, 1, 2100);
        var pitch = Curve.Points(0, 520, 0.45, 440, 1, 820);
        var level = Curve.Points(0, 0, 0.06, 0.4, 0.2, 1, 0.85, 0.9, 1, 0);
        var voice = new FormantVoice { Seconds = 0.5, Pitch = t => pitch(u(t)), Level = t => level(u(t)), F1 = t => f1(u(t)) * 1.25, F2 = t => f2(u(t)) * 1.25, Breath = 0.06, Tilt = 1.2, Q = 3.5, Seed = 9 }.Render();
        return Voice(new Track().Add(voice, 0));
    }

    public static AudioClip SleepyCat() => Voice(new Track().Add(Meow(0.75, 380, 560, 300, 1.0, 10, 0.18, 0.4), 0));

    public static AudioClip Dog() => Voice(new Track().Add(Bark(0.2, 360, 260, 1.0, 11), 0).Add(Bark(0.17, 380, 280, 1.0, 12), 0.27));

    public static AudioClip Puppy() => Voice(new Track().Add(Bark(0.1, 950, 800, 1.45, 13, 0.1), 0).Add(Bark(0.11, 1050, 850, 1.45, 14, 0.1), 0.16));

    /// <summary>A small dog: one "arf!" and a hopeful little whine.</summary>
    public static AudioClip SmallDog()
    {
        var whine = new FormantVoice
        {
            Seconds = 0.32,
            Pitch = Curve.Points(0, 700, 0.32, 1150),
            Level = Curve.Points(0, 0, 0.05, 0.6, 0.25, 0.6, 0.32, 0),
            F1 = Curve.Constant(600),
            F2 = Curve.Constant(1700),
            Breath = 0.1,
            Tilt = 1.5,
            Q = 3.5,
            Seed = 15,
        }.Render();
        return Voice(new Track().Add(Bark(0.17, 620, 480, 1.25, 16), 0).Add(whine, 0.24, 0.7));
    }

    /// <summary>Three tiny squeaks and a nibble.</summary>
    public static AudioClip Hamster()
    {
        var track = new Track();
        var squeaks = new[] { (0.0, 2600.0), (0.1, 2900.0), (0.2, 3300.0) };
        foreach (var (at, hz) in squeaks)
        {
            var pitch = Curve.Points(0, hz * 0.85, 0.025, hz * 1.1, 0.07, hz * 0.95);
            track.Add(Tone.Partials(0.07, pitch, Curve.Points(0, 0, 0.008, 1, 0.055, 0.7, 0.07, 0), new[] { (1.0, 1.0, 10.0), (2.0, 0.2, 10.0) }), at);
        }
        for (var i = 0; i < 4; i++)
        {
            track.Add(Tone.ColouredNoise(0.02, Curve.Constant(3500), 2, Curve.Strike(0.001, 0.005), 17 + i), 0.33 + i * 0.055, 0.6);
        }
        return Voice(track);
    }

    /// <summary>A panda cub's bleat, "meh-eh-eh" with pitch and level quivering together, and a munch of bamboo.</summary>
    public static AudioClip Panda()
    {
        const double seconds = 0.55;
        var voice = new FormantVoice
        {
            Seconds = seconds,
            Pitch = t => (420 + 60 * t) * Math.Pow(2, 1.0 * Math.Sin(2 * Math.PI * 9 * t) / 12),
            Level = t => Curve.Points(0, 0, 0.04, 1, seconds - 0.1, 0.8, seconds, 0)(t) * (0.65 + 0.35 * Math.Sin(2 * Math.PI * 9 * t)),
            F1 = Curve.Points(0, 400, 0.08, 650, seconds, 600),
            F2 = Curve.Points(0, 1300, 0.08, 1900, seconds, 1750),
            Breath = 0.12,
            Tilt = 1.4,
            Q = 3.5,
            Seed = 21,
        }.Render();
        var track = new Track().Add(voice, 0);
        // Then two bites of bamboo: woody crunches, what a panda is known for besides its bleat.
        foreach (var (at, seed) in new[] { (0.62, 22), (0.8, 25) })
        {
            track.Add(Tone.ColouredNoise(0.07, Curve.Points(0, 2600, 0.07, 1400), 1.5, Curve.Strike(0.002, 0.02), seed), at, 0.3);
            track.Add(Tone.ColouredNoise(0.05, Curve.Constant(3800), 2.5, Curve.Strike(0.001, 0.012), seed + 1), at + 0.03, 0.2);
        }
        return Voice(track);
    }

    /// <summary>Two springy hops and a twitch of the nose.</summary>
    public static AudioClip Rabbit()
    {
        var track = new Track();
        foreach (var at in new[] { 0.0, 0.2 })
        {
            var hop = Tone.Partials(0.16, Curve.Points(0, 260, 0.1, 820, 0.16, 900), Curve.Points(0, 0, 0.005, 1, 0.1, 0.6, 0.16, 0), new[] { (1.0, 1.0, 10.0), (2.0, 0.25, 10.0) });
            track.Add(hop, at);
            track.Add(Biquad.Lowpass(Tone.Rate, 400).Process(Tone.Noise(0.04, Curve.Strike(0.001, 0.01), (int)(at * 100) + 23)), at, 1.2);
        }
        var sniff = Tone.ColouredNoise(0.05, Curve.Constant(5000), 3, Curve.Points(0, 0, 0.02, 1, 0.05, 0), 24);
        track.Add(sniff, 0.42, 0.5).Add(sniff, 0.5, 0.5);
        var squeak = Tone.Partials(0.08, Curve.Points(0, 1800, 0.08, 2300), Curve.Points(0, 0, 0.01, 1, 0.08, 0), new[] { (1.0, 1.0, 10.0), (2.0, 0.3, 10.0) });
        return Voice(track.Add(squeak, 0.6, 0.6));
    }

    /// <summary>A cartoon shark: bubbles rising, a snap of the jaws and a gulp.</summary>
    public static AudioClip Shark()
    {
        var track = new Track();
        var random = new Random(31);
        for (var i = 0; i < 6; i++)
        {
            var hz = 500 + random.NextDouble() * 500;
            track.Add(Tone.Sine(0.05, Curve.Points(0, hz, 0.05, hz * 2.2), Curve.Points(0, 0, 0.005, 1, 0.05, 0)), i * 0.04, 0.4);
        }
        foreach (var at in new[] { 0.3, 0.36 })
        {
            track.Add(Tone.ColouredNoise(0.05, Curve.Constant(1600), 2.5, Curve.Strike(0.0005, 0.008), (int)(at * 100)), at, 1.5);
        }
        track.Add(Tone.Sine(0.15, Curve.Points(0, 120, 0.15, 60), Curve.Strike(0.002, 0.05)), 0.3, 0.8);
        var gulp = new FormantVoice { Seconds = 0.16, Pitch = Curve.Points(0, 320, 0.16, 170), Level = Curve.Points(0, 0, 0.02, 1, 0.16, 0), F1 = Curve.Constant(350), F2 = Curve.Constant(800), Breath = 0.05, Tilt = 1.6, Q = 4, Seed = 32 }.Render();
        return Voice(track.Add(gulp, 0.48, 0.9));
    }

    /// <summary>A turtle: two hollow knocks on the shell and a slow, sleepy "hmm?".</summary>
    public static AudioClip Turtle()
    {
        var track = new Track();
        foreach (var at in new[] { 0.0, 0.16 })
        {
            track.Add(Tone.Partials(0.15, Curve.Constant(620), Curve.Strike(0.0005, 0.03), new[] { (1.0, 1.0, 10.0), (2.61, 0.4, 0.02), (4.1, 0.2, 0.01) }), at, 0.5);
        }
        var hum = new FormantVoice
        {
            Seconds = 0.6,
            Pitch = Curve.Points(0, 200, 0.35, 185, 0.6, 250),
            Level = Curve.Points(0, 0, 0.12, 0.8, 0.5, 0.8, 0.6, 0),
            F1 = Curve.Points(0, 300, 0.35, 380, 0.6, 520),
            F2 = Curve.Points(0, 1000, 0.35, 900, 0.6, 1300),
            Breath = 0.15,
            Tilt = 1.5,
            Q = 3.5,
            Seed = 33,
        }.Render();
        return Voice(track.Add(hum, 0.34, 1.8));
    }

    /// <summary>A songbird: two tweets and a quick trill.</summary>
    public static AudioClip Bird()
    {
        var track = new Track();
        foreach (var at in new[] { 0.0, 0.13 })
        {
            track.Add(Tone.Partials(0.09, Curve.Points(0, 2800, 0.03, 4300, 0.09, 3300), Curve.Points(0, 0, 0.006, 1, 0.07, 0.7, 0.09, 0), new[] { (1.0, 1.0, 10.0), (2.0, 0.15, 10.0) }), at);
        }
        for (var i = 0; i < 6; i++)
        {
            track.Add(Tone.Partials(0.035, Curve.Points(0, 3600, 0.035, 4600), Curve.Points(0, 0, 0.004, 1, 0.035, 0), new[] { (1.0, 1.0, 10.0), (2.0, 0.1, 10.0) }), 0.28 + i * 0.045, 0.7);
        }
        return Voice(track);
    }

    /// <summary>
    /// Every voice at one loudness, a little above a piano note (-26 LUFS) so the start is heard, and
    /// ending in a fade. Voices stay dry: a room tail would blur them under the first notes of the song.
    /// </summary>
    public const double VoiceLufs = -24;

    private static AudioClip Voice(Track track) => track.FinishAtLoudness(VoiceLufs, 0.06);
}
