namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>
/// The result dialog's stingers. Each tier is the one before it a whole step higher with more on top:
/// a piano arpeggio for every one, then chimes, a held chord, brass, timpani and finally a cymbal.
/// </summary>
public static class ResultStingers
{
    /// <summary>The plain result: a soft rising piano arpeggio with a bell, no fanfare.</summary>
    public static AudioClip Default(PianoBank piano)
    {
        var track = new Track();
        var notes = new[] { 60, 64, 67, 72 };
        for (var i = 0; i < notes.Length; i++)
        {
            track.Add(piano.Note(notes[i]), i * 0.11, 0.6);
        }
        track.Add(piano.Note(48), 0.33, 0.35);
        track.Add(Instruments.Chime(84, 0.9, 0.4), 0.33, 0.15);
        return UiEffects.Finish(track, 0.3, -7);
    }

    /// <param name="tier">0..2 the stars, 3..5 the crowns</param>
    public static AudioClip Tier(PianoBank piano, int tier)
    {
        var root = 60 + 2 * tier;
        var track = new Track();
        var step = 0.09 - 0.006 * tier;
        var arpeggio = new[] { root, root + 4, root + 7, root + 12, root + 16 };
        var count = 3 + Math.Min(2, tier);
        for (var i = 0; i < count; i++)
        {
            track.Add(piano.Note(arpeggio[i]), i * step, 0.55);
        }
        var land = count * step;
        track.Add(piano.Note(root - 12), land, 0.45);
        track.Add(piano.Note(root + 12), land, 0.4);
        track.Add(piano.Note(root + 16), land, 0.35);
        track.Add(Instruments.Chime(root + 24, 1.0, 0.4 + 0.05 * tier), land, 0.2);
        track.Add(Instruments.Sparkle(0.4 + 0.15 * tier, 3 + 3 * tier, 5000, 10000, 100 + tier), land, 0.15 + 0.02 * tier);
        if (tier >= 1)
        {
            track.Add(Instruments.Chime(root + 31, 0.9, 0.35), land + 0.08, 0.15);
        }
        var hold = 0.5 + 0.12 * tier;
        if (tier >= 2)
        {
            var pad = Instruments.Pad(new double[] { root, root + 4, root + 7 }, hold + 0.3, Curve.Adsr(0.05, 0.3, 0.7, hold, 0.3));
            track.Add(Biquad.Lowpass(Tone.Rate, 2500).Process(pad), land, 0.25);
        }
        if (tier >= 3)
        {
            foreach (var (offset, at) in new[] { (7, -0.18), (7, -0.09) })
            {
                track.Add(Instruments.Brass(root + offset - 12, 0.08), land + at, 0.3);
            }
            foreach (var offset in new[] { 0, 4, 7, 12 })
            {
                track.Add(Instruments.Brass(root + offset, hold), land, 0.22);
            }
        }
        if (tier >= 4)
        {
            track.Add(Instruments.Timpani(root - 24, 1.0), land, 0.6);
            for (var i = 0; i < 6; i++)
            {
                track.Add(Instruments.Snare(200 + i, 0.1 + 0.06 * i), land - 0.22 + i * 0.037);
            }
        }
        if (tier >= 5)
        {
            track.Add(Instruments.Cymbal(1.6, 300), land, 0.2);
            track.Add(Instruments.Bell(root + 12, 1.6, 1.0), land, 0.3);
        }
        return UiEffects.Finish(track, 0.3 + 0.05 * tier, -6);
    }
}
