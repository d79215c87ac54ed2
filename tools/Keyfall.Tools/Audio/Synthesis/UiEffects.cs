namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>Buttons, jewels, continue, bonus time and the lobby signals.</summary>
public static class UiEffects
{
    /// <summary>A crisp, quiet tick: a falling blip on a tiny high transient.</summary>
    public static AudioClip Click()
    {
        var blip = Tone.Sine(0.05, Curve.Points(0, 2400, 0.015, 1300), Curve.Strike(0.0005, 0.008));
        var tick = Biquad.Highpass(Tone.Rate, 3500).Process(Tone.Noise(0.006, Curve.Strike(0.0002, 0.0015), 11));
        return new Track().Add(blip, 0).Add(tick, 0, 0.6).Finish(-12, 0.02);
    }

    /// <summary>Play: a bright upward sweep that lands on a major chord of chimes.</summary>
    public static AudioClip Play()
    {
        var sweep = Tone.Square(0.18, Curve.Points(0, Curve.Midi(67), 0.18, Curve.Midi(84)), Curve.Adsr(0.005, 0.1, 0.6, 0.15, 0.03), 12);
        var track = new Track().Add(Biquad.Lowpass(Tone.Rate, 5000).Process(sweep), 0, 0.35);
        foreach (var (midi, at) in new[] { (84.0, 0.16), (88.0, 0.16), (91.0, 0.16), (96.0, 0.2) })
        {
            track.Add(Instruments.Chime(midi, 0.7, 0.35), at, 0.35);
        }
        track.Add(Instruments.Sparkle(0.4, 6, 5000, 9000, 3), 0.18, 0.25);
        return Finish(track, 0.2);
    }

    /// <summary>Jewel chimes: each of the three a step higher and brighter than the last.</summary>
    public static AudioClip JewelGet(int step)
    {
        var root = new[] { 88.0, 92.0, 95.0 }[step];
        var track = new Track()
            .Add(Instruments.Chime(root, 0.9, 0.45), 0)
            .Add(Instruments.Chime(root + 12, 0.6, 0.25), 0.002, 0.3)
            .Add(Tone.Fm(0.5, Curve.Constant(Curve.Midi(root)), 3.5, Curve.Points(0, 2.5, 0.2, 0), Curve.Strike(0.001, 0.12)), 0, 0.25)
            .Add(Instruments.Sparkle(0.35 + 0.1 * step, 3 + 3 * step, 6000, 11000, 20 + step), 0.04, 0.2 + 0.05 * step);
        return Finish(track, 0.25);
    }

    /// <summary>Spending jewels: two coins clinking and the ring of the till.</summary>
    public static AudioClip UseJewel()
    {
        var track = new Track();
        track.Add(Tone.Square(0.07, Curve.Constant(Curve.Midi(83)), Curve.Adsr(0.001, 0.05, 0.8, 0.06, 0.01), 10), 0, 0.3);
        track.Add(Tone.Square(0.45, Curve.Constant(Curve.Midi(88)), Curve.Strike(0.001, 0.14), 10), 0.07, 0.3);
        foreach (var (f, at) in new[] { (2950.0, 0.0), (3520.0, 0.07) })
        {
            track.Add(Tone.Partials(0.35, Curve.Constant(f), Curve.Strike(0.0005, 0.08), new[] { (1.0, 1.0, 10.0), (1.63, 0.5, 10.0), (2.41, 0.35, 0.05), (3.2, 0.2, 0.03) }), at, 0.35);
        }
        return Finish(track, 0.15);
    }

    /// <summary>Continue: a warm major chord swelling up and opening, crowned by rising chimes.</summary>
    public static AudioClip Revive()
    {
        const double length = 1.3;
        var swell = new Func<double, double>(t => Math.Pow(Math.Min(1, t / 0.9), 2) * (t > 1.05 ? Math.Max(0, 1 - (t - 1.05) / 0.25) : 1));
        var pad = Instruments.Pad(new[] { 60.0, 64, 67, 72 }, length, swell);
        var filter = new Biquad();
        for (var i = 0; i < pad.Length; i++)
        {
            if (i % 16 == 0)
            {
                filter.SetLowpass(Tone.Rate, 300 + 5000 * swell(i / (double)Tone.Rate), 0.8);
            }
            pad[i] = filter.Process(pad[i]);
        }
        var whoosh = Tone.ColouredNoise(1.0, Curve.Points(0, 400, 0.95, 6000), 1.5, t => 0.4 * Math.Pow(t / 1.0, 2), 5);
        // The swell starts from nothing, so a soft chime answers the press at once.
        var track = new Track().Add(Instruments.Chime(79, 0.6, 0.25), 0, 0.2).Add(pad, 0).Add(whoosh, 0, 0.5);
        var notes = new[] { 72.0, 76, 79, 84, 88 };
        for (var i = 0; i < notes.Length; i++)
        {
            track.Add(Instruments.Chime(notes[i], 0.7, 0.3), 0.55 + i * 0.09, 0.25 + 0.05 * i);
        }
        track.Add(Instruments.Bell(84, 1.0, 0.6), 1.0, 0.4);
        return Finish(track, 0.3);
    }

    /// <summary>Bonus time: a brass fanfare (three pickups and a held chord) over a snare roll.</summary>
    public static AudioClip BonusTimeStart()
    {
        var track = new Track();
        var pickups = new[] { (67.0, 0.0), (67.0, 0.12), (67.0, 0.24) };
        foreach (var (midi, at) in pickups)
        {
            track.Add(Instruments.Brass(midi, 0.11), at, 0.5);
            track.Add(Instruments.Brass(midi - 5, 0.11), at, 0.3);
        }
        foreach (var midi in new[] { 72.0, 76, 79 })
        {
            track.Add(Instruments.Brass(midi, 0.75), 0.36, 0.4);
        }
        for (var i = 0; i < 10; i++)
        {
            track.Add(Instruments.Snare(40 + i, 0.15 + 0.05 * i), i * 0.036);
        }
        track.Add(Instruments.Cymbal(1.0, 9), 0.36, 0.35);
        track.Add(Instruments.Timpani(48), 0.36, 0.6);
        track.Add(Instruments.Sparkle(0.6, 8, 5000, 10000, 8), 0.4, 0.2);
        return Finish(track, 0.25);
    }

    /// <summary>A bonus tile: a short bright ping that stays out of the way of the song.</summary>
    public static AudioClip BonusTileGet()
    {
        var ping = Tone.Partials(0.3, Curve.Points(0, Curve.Midi(93), 0.03, Curve.Midi(100)), Curve.Strike(0.001, 0.07), new[] { (1.0, 1.0, 10.0), (2.0, 0.3, 0.05), (3.0, 0.12, 0.03) });
        var track = new Track().Add(ping, 0).Add(Instruments.Chime(105, 0.25, 0.08), 0.03, 0.35);
        return Finish(track, 0.05, -9);
    }

    /// <summary>The lobby: a cheerful marimba figure, up and back, ending on the octave.</summary>
    public static AudioClip LobbySignal()
    {
        var track = new Track();
        var figure = new[] { (72.0, 0.0), (76.0, 0.1), (79.0, 0.2), (84.0, 0.3), (79.0, 0.45), (84.0, 0.55) };
        foreach (var (midi, at) in figure)
        {
            track.Add(Instruments.Marimba(midi, 0.6), at);
            track.Add(Instruments.Marimba(midi - 12, 0.6), at, 0.25);
        }
        track.Add(Instruments.Chime(96, 0.6, 0.3), 0.55, 0.3);
        return Finish(track, 0.2);
    }

    /// <summary>The lobby at Christmas: sleigh bells shaken in time and a bell carillon figure.</summary>
    public static AudioClip LobbySignalChristmas()
    {
        var track = new Track();
        for (var i = 0; i < 8; i++)
        {
            track.Add(Instruments.Jingle(60 + i, i % 2 == 0 ? 1.0 : 0.6), i * 0.15, 0.35);
        }
        var carillon = new[] { (79.0, 0.0), (76.0, 0.15), (77.0, 0.3), (79.0, 0.45), (84.0, 0.75) };
        foreach (var (midi, at) in carillon)
        {
            track.Add(Instruments.Bell(midi, 1.2, at > 0.6 ? 0.9 : 0.5), at, 0.6);
        }
        track.Add(Instruments.Chime(96, 0.8, 0.4), 0.75, 0.25);
        track.Add(Instruments.Sparkle(0.9, 10, 5000, 10000, 77), 0.2, 0.2);
        return Finish(track, 0.5);
    }

    /// <summary>A little room on everything but the click, then level and end fade.</summary>
    public static AudioClip Finish(Track track, double reverb, double peakDbfs = -6)
    {
        var wet = new Track().Add(Reverb.Apply(track.ToArray(), reverb, 0.75, 0.5), 0);
        return wet.Finish(peakDbfs, 0.08);
    }
}
