/*
 * Checks the sound files in the assets folder against what the game needs: effects that exist,
 * start promptly and sit at a usable level, notes with even loudness, enough ring and the right
 * pitch, and a failure tone that stands out. The tests load clips through Decode and judge them
 * with the measuring tools; the pitch test adds its own single-frequency detector, Goertzel.
 * Limits for notes come from NoteShaper and RingHold by MIDI number, so changing those constants
 * without regenerating the clips can make these tests fail.
 */
using Keyfall.Engine;
using Keyfall.Tools.Audio;
using Keyfall.Tools.Audio.Measures;
using Keyfall.Tools.Audio.Synthesis;
using Keyfall.Import;

namespace Keyfall.Tests.Audio;

public class SoundClipTests
{
    /// <summary>The clip names the game's sound-effect indices 0..34 play, in index order.</summary>
    private static readonly string[] EffectTable =
    {
        "vesk_common_click", "vesk_lobby_play", "vesk_lobby_jewel_get_01", "vesk_lobby_jewel_get_02",
        "vesk_lobby_jewel_get_03", "vesk_lobby_use_jewel", "vesk_ingame_popup_revive", "vesk_ingame_bonus_time_start",
        "vesk_ingame_bonus_time_tile_get", "vesk_result_popup_default", "vesk_result_popup_star_01",
        "vesk_result_popup_star_02", "vesk_result_popup_star_03", "vesk_result_popup_crown_01",
        "vesk_result_popup_crown_02", "vesk_result_popup_crown_03", "vesk_ingame_start_cat", "vesk_ingame_start_dog",
        "vesk_ingame_start_cat_2", "vesk_ingame_start_cat_3", "vesk_ingame_start_cat_4", "vesk_ingame_start_hamster",
        "vesk_ingame_start_panda", "vesk_ingame_start_rabbit", "vesk_ingame_start_shark", "vesk_ingame_start_turtle",
        "vesk_ingame_start_cat_5", "vesk_ingame_start_cat_6", "vesk_ingame_start_cat_7", "vesk_ingame_start_dog_2",
        "vesk_ingame_start_dog_3", "vesk_ingame_start_cat_8", "vesk_ingame_start_bird", "vesk_lobby_signal",
        "vesk_lobby_signal_xmas",
    };

    private static readonly string Folder = Path.Combine(AssetPaths.FindAssetsFolder(), "sounds");

    [Fact]
    public void TheGeneratorMakesExactlyTheEffectTable()
    {
        // Compares names in order, so an effect inserted or moved in the library fails even if
        // every name is still there: the position is the index the game plays.
        Assert.Equal(EffectTable, EffectLibrary.All.Select(e => e.Name));
    }

    [Fact]
    public void EveryEffectExistsAndDecodesAtAPlayableLevel()
    {
        var player = new SoundPlayer(new SilentSoundOutput(), Folder);
        // Assert.All goes through the whole table and reports every failing effect, not just the
        // first.
        Assert.All(EffectTable, name =>
        {
            Assert.True(player.Exists(name), name + " missing");
            var clip = Decode(name);
            Assert.InRange(clip.Seconds, 0.03, 3.0);
            Assert.InRange(ClipMeasure.PeakDb(clip), -20, -3);
            Assert.True(ClipMeasure.OnsetMilliseconds(clip, 0.01) < 5, name + " begins with silence");
        });
    }

    [Theory]
    [InlineData("C#1")]
    [InlineData("A1")]
    [InlineData("F#2")]
    [InlineData("C3")]
    [InlineData("C4")]
    [InlineData("A#4")]
    [InlineData("E5")]
    [InlineData("C6")]
    [InlineData("G#6")]
    [InlineData("B7")]
    [InlineData("C8")]
    public void NotesStrikeInTheFirstMillisecondAtOneLoudnessAndDecayToSilence(string name)
    {
        var clip = Decode(name);
        // The threshold of 0.2 is far stricter than the 0.01 used for effects: the note must have
        // struck within a millisecond, not merely have begun to sound.
        Assert.True(ClipMeasure.OnsetMilliseconds(clip, 0.2) < 1.0, name + " onset " + ClipMeasure.OnsetMilliseconds(clip, 0.2) + " ms");
        Assert.InRange(Loudness.Integrated(clip), NoteShaper.LufsOf(NoteNames.Midi(name)) - 1, NoteShaper.LufsOf(NoteNames.Midi(name)) + 1);
        Assert.True(ClipMeasure.PeakDb(clip) <= NoteShaper.PeakCeilingDbfs + 0.2);
        Assert.InRange(clip.Seconds, NoteShaper.LengthSeconds(NoteNames.Midi(name)) - 0.01, NoteShaper.LengthSeconds(NoteNames.Midi(name)) + 0.01);
        // Compares the time the clip takes to fall 30 dB with the longest hold for this note, so a
        // longer hold in a song can require a longer-ringing clip.
        Assert.True(ClipFigures.RingSeconds(clip, 30) >= RingHold.HoldSeconds(NoteNames.Midi(name)), name + " dies before the longest hold");
        // The last 20 ms must lie under -50 dB, otherwise the clip would end in an audible cut.
        var tail = Tone.Samples(0.02);
        Assert.True(ClipMeasure.RmsDb(clip, clip.Length - tail, tail) < -50, name + " does not fade out");
    }

    [Theory]
    [InlineData("A4")]
    [InlineData("C#4")]
    [InlineData("D4")]
    [InlineData("A#2")]
    [InlineData("E6")]
    public void NotesSoundAtTheirOwnPitchNotASemitoneOff(string name)
    {
        // Pitch-shifted notes come from the recording a semitone away: the partials must sit at the
        // named pitch. Second partial for the bass, where the fundamental of a piano is weak.
        var clip = Decode(name).ToMono();
        var midi = NoteNames.Midi(name);
        // Only A#2 (MIDI 46) falls below 48 here, so it is probed near 233 Hz instead of its
        // fundamental near 117 Hz.
        var partial = midi < 48 ? 2 : 1;
        // A piano is stretch-tuned (treble a little sharp): take the strongest line within a quarter tone.
        double Energy(double semitones) => Enumerable.Range(-5, 11)
            .Max(c => Goertzel(clip.Channels[0], clip.SampleRate, partial * NoteNames.Frequency(midi) * Math.Pow(2, (semitones + c * 0.05) / 12)));
        // Each Energy value is the largest of eleven probes from 0.25 semitone below to 0.25 above
        // its centre, in steps of 0.05. The bands around 0, 1 and -1 therefore never overlap, and
        // a clip a semitone off puts its peak in a neighbour's band. The factor of 10 is in
        // energy, or 10 dB.
        Assert.True(Energy(0) > 10 * Energy(1) && Energy(0) > 10 * Energy(-1), name);
    }

    [Fact]
    public void TheFailureToneIsALowLoudThudThatStartsAtOnce()
    {
        var failure = Decode(NoteNames.FailureTone);
        Assert.True(ClipMeasure.OnsetMilliseconds(failure, 0.2) < 1.0);
        Assert.InRange(ClipMeasure.PeakDb(failure), FailureTone.PeakDbfs - 1, FailureTone.PeakDbfs + 1);
        // Loudness is checked as well as peak, because a short thud can reach a high peak and
        // still sound quiet.
        Assert.True(Loudness.Integrated(failure) > NoteShaper.TargetLufs + 2, "the failure must stand out over the notes");
        // Spectral balance: the share of energy above 500 Hz is far smaller than in the lowest piano note.
        static double HighShare(AudioClip clip)
        {
            var mono = clip.ToMono().Channels[0];
            var high = Biquad.Highpass(clip.SampleRate, 500).Process(mono);
            return high.Sum(x => (double)x * x) / mono.Sum(x => (double)x * x);
        }
        // Each share is a ratio within its own clip, so the failure tone's greater loudness does
        // not affect the comparison.
        Assert.True(HighShare(failure) < HighShare(Decode("C4")) / 2);
    }

    /// <summary>
    /// Measures the energy at one frequency with a second-order recurrence, which unlike an FFT can
    /// be tuned to any frequency. The result is not scaled by length or level, so only values from
    /// the same clip may be compared.
    /// </summary>
    private static double Goertzel(float[] samples, int rate, double hz)
    {
        // Skips the first 50 ms, where the strike spreads energy over many frequencies.
        var from = rate / 20;
        // Half a second resolves about 2 Hz, enough to part semitones that lie some 14 Hz apart at
        // 233 Hz. A clip shorter than 50 ms makes the count negative, the loop does not run and
        // the energy is 0.
        var count = Math.Min(samples.Length - from, rate / 2);
        var coefficient = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < count; i++)
        {
            // The Hann window tapers both ends to zero, so a strong partial leaks little into the
            // probes a semitone away.
            var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / count);
            var s0 = samples[from + i] * window + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Squared magnitude from the last two states; the phase is not needed.
        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }

    private static AudioClip Decode(string name)
    {
        // The .ogg file wins when both exist. Without it the .wav path is passed on unchecked, so
        // a missing clip shows up in the decoder.
        var path = Path.Combine(Folder, name + ".ogg");
        return AudioClip.FromPcm(SoundDecoder.Decode(name, File.Exists(path) ? path : Path.ChangeExtension(path, ".wav")));
    }
}
