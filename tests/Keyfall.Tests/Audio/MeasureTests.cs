/*
 * Checks the audio measures, and the processors that rely on them, against synthetic tones whose
 * right answers can be calculated. Struck makes decaying tones with chosen partials, and Stereo
 * and MonoClip wrap samples as clips. FadeOut and RingHold change the clip they are given, while
 * Fold and Soften return their result, so the tests keep or copy the input accordingly.
 */
using Keyfall.Tools.Audio;
using Keyfall.Tools.Audio.Measures;
using Keyfall.Tools.Audio.Synthesis;
using Keyfall.Import;
using static Keyfall.Tests.Audio.TestTones;

namespace Keyfall.Tests.Audio;

public class MeasureTests
{
    [Fact]
    public void LoudnessReadsTheReferenceToneAndIgnoresSilence()
    {
        // The EBU reference: a 1 kHz sine peaking at -18 dBFS in both channels reads -18 LUFS; alone in
        // one channel, or as a mono clip, 3 dB less. Silence around a sound is gated away.
        var sine = Struck(1000, 8, 0, Math.Pow(10, -18 / 20.0) / 0.3);
        var silence = new float[Rate * 2];

        Assert.Equal(-18.0, Loudness.Integrated(Stereo(sine, sine)), 0.1);
        Assert.Equal(-21.0, Loudness.Integrated(MonoClip(sine)), 0.1);
        Assert.Equal(-21.0, Loudness.Integrated(Stereo(sine, new float[sine.Length])), 0.1);
        // Without gating, 4 s of silence around 8 s of tone would lower the mean by 10 * log10(12
        // / 8), about 1.8 dB, far outside the tolerance.
        Assert.Equal(-21.0, Loudness.Integrated(MonoClip(silence.Concat(sine).Concat(silence).ToArray())), 0.2);
        // Pure silence has no finite level, so the measure returns a floor of -200.
        Assert.Equal(-200, Loudness.Integrated(MonoClip(silence)));
    }

    [Fact]
    public void OneSpeakerLosesNothingOfLikeChannelsThreeDecibelsOfUnlikeAndAllOfOpposite()
    {
        var a = Noise(1, 0.2, 1);
        var b = Noise(1, 0.2, 2);
        var opposite = a.Select(x => -x).ToArray();

        Assert.Equal(0, Loudness.MonoLoss(Stereo(a, a)), 0.01);
        // Averaging two unrelated signals of equal power halves the power, and 10 * log10(2) is 3
        // dB; like channels average to themselves and opposite ones cancel.
        Assert.Equal(3, Loudness.MonoLoss(Stereo(a, b)), 0.3);
        Assert.True(Loudness.MonoLoss(Stereo(a, opposite)) > 40);
        Assert.Equal(1, ClipFigures.ChannelCorrelation(Stereo(a, a)), 0.001);
        Assert.Equal(-1, ClipFigures.ChannelCorrelation(Stereo(a, opposite)), 0.001);
    }

    [Theory]
    [InlineData(69, 0.0)]
    [InlineData(69, 30.0)]
    [InlineData(69, -100.0)]
    [InlineData(108, 99.0)]
    [InlineData(25, -12.0)]
    public void PitchIsReadInCentsFromTheNamedNote(int midi, double cents)
    {
        // The bass tone has a faint fundamental under strong second and third partials, as a piano's has.
        var hz = NoteNames.Frequency(midi) * Math.Pow(2, cents / 1200);
        var tone = midi < 48 ? Struck(hz, 1.5, 6, 0.05, 1, 0.8) : Struck(hz, 1.5, 6, 1, 0.4);

        // The result stays relative to the note passed in, even when the tone lies nearer another
        // one: 99 cents above note 108 must read 99, not -1 from 109.
        Assert.Equal(cents, PitchMeter.Cents(MonoClip(tone), midi), 2.0);
    }

    [Fact]
    public void RingTimeFadeAndBrightnessReadAsTheyWereMade()
    {
        // The third argument is the decay in dB per second: at 20 dB/s the tone has fallen 30 dB
        // after 1.5 s, the ring time expected below.
        var ring = MonoClip(Struck(440, 3, 20, 1));
        var abrupt = MonoClip(Struck(440, 1, 0, 1));
        // A second copy is needed because FadeOut edits the clip in place and the abrupt one must
        // stay as it is.
        var faded = MonoClip(Struck(440, 1, 0, 1));
        NoteShaper.FadeOut(faded, 0.06);

        Assert.Equal(1.5, ClipFigures.RingSeconds(ring, 30), 0.05);
        Assert.True(ClipFigures.FadeOutDb(abrupt) > -1);
        Assert.True(ClipFigures.FadeOutDb(faded) < -30);
        // A pure sine has all its energy at one frequency, so its brightness must equal that
        // frequency, here within 2 percent.
        Assert.Equal(440, ClipFigures.Brightness(MonoClip(Struck(440, 1, 0, 1))), 440 * 0.02);
    }

    [Fact]
    public void AFoldedSpacedPairIsAlikeOnBothSidesAndLosesNothingOnOneSpeaker()
    {
        // Right hears the string 1.1 ms later and 13 dB louder: at 450 Hz the two sides nearly cancel.
        var left = Struck(450, 1.5, 10, 1, 0.5, 0.3);
        // A factor of 4.5 is 13 dB, and 48 samples are close to half of a 450 Hz period (98
        // samples at 44.1 kHz), which turns the right side almost opposite to the left.
        var right = Delayed(left, 48, 4.5f);
        var pair = Stereo(left, right);
        Assert.True(ClipFigures.ChannelCorrelation(pair) < -0.5);

        var folded = StereoFold.Fold(pair, 0.25);

        Assert.True(ClipFigures.ChannelCorrelation(folded) > 0.9);
        Assert.True(Loudness.MonoLoss(folded) < 0.3);
        // With a width of 0 nothing is left to tell the sides apart, so the fold returns one
        // channel.
        Assert.Single(StereoFold.Fold(pair, 0).Channels);
    }

    [Fact]
    public void RingHoldLiftsAShortRingToTheHoldAndLeavesALongOneAlone()
    {
        // At 14 dB/s this ring falls 30 dB in about 2.1 s, short of the 3 s hold; the next, at 5
        // dB/s, would need 6 s and so must not be touched.
        var shortRing = MonoClip(Struck(880, 4, 14, 1, 0.3));
        var longRing = MonoClip(Struck(220, 4, 5, 1, 0.3));
        // Copied before the call, since Apply works in place and the array would otherwise be
        // compared with itself.
        var untouched = longRing.Channels[0].ToArray();

        RingHold.Apply(shortRing, 3.0);
        RingHold.Apply(longRing, 3.0);

        Assert.True(ClipFigures.RingSeconds(shortRing, 30) >= 3.0, "rings " + ClipFigures.RingSeconds(shortRing, 30));
        Assert.True(ClipFigures.RingSeconds(shortRing, 30) < 3.8, "past the hold the ring fades on");
        Assert.Equal(untouched, longRing.Channels[0]);
    }

    [Fact]
    public void SofteningTamesAShrillEffectAndLeavesAMellowOneAlone()
    {
        var shrill = MonoClip(Struck(3000, 0.5, 6, 0.3, 0.5, 1, 1));
        var mellow = MonoClip(Struck(500, 0.5, 6, 1));

        // Confirms that the input really is over the limit; otherwise the softening check below
        // could pass without any softening.
        Assert.True(ClipFigures.Brightness(shrill) > Track.MaxBrightnessHz, "shrill at " + ClipFigures.Brightness(shrill));
        Assert.True(ClipFigures.Brightness(Track.Soften(shrill)) <= Track.MaxBrightnessHz, "softened to " + ClipFigures.Brightness(Track.Soften(shrill)));
        // A clip already within the limit comes back as the same object, not as an equal copy.
        Assert.Same(mellow, Track.Soften(mellow));
    }
}
