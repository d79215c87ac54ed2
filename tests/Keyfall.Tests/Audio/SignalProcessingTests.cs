/*
 * Checks the audio processing behind the note clips: resampling for pitch, shaping a raw recording
 * into a clip, and saving it in encoded form. Inputs are generated, so the expected pitch, level
 * and length can be calculated. Sine supplies test tones and ZeroCrossingHz reads the pitch back
 * without using the project's own pitch meter. The save test needs sox and is skipped without it.
 */
using Keyfall.Tools.Audio;
using Keyfall.Tools.Audio.Measures;

namespace Keyfall.Tests.Audio;

public class SignalProcessingTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(1000.0, 1.0)]
    [InlineData(1000.0, -1.0)]
    [InlineData(220.0, 1.0)]
    public void ResamplingShiftsPitchBySemitonesAndKeepsLevel(double hz, double semitones)
    {
        var input = Sine(hz, Rate, 1.0, 0.5f);
        // The step is how far the input advances per output sample. One semitone up gives 1.0595,
        // so 1000 Hz becomes 1059.5 Hz and the output is shorter by the same factor.
        var step = Math.Pow(2, semitones / 12);
        var resampler = new SincResampler(step);
        var output = resampler.Process(input, resampler.OutputLengthFor(input.Length));
        // Takes 0.1 s to 0.6 s, away from the ends, where the filter reaches past the input and
        // the level is not steady.
        var middle = output.AsSpan(Rate / 10, Rate / 2).ToArray();
        Assert.Equal(hz * step, ZeroCrossingHz(middle, Rate), 0.5);
        Assert.Equal(0.5, middle.Max(Math.Abs), 0.01);
    }

    [Fact]
    public void ShiftingUpFiltersWhatWouldFoldBackBelowNyquist()
    {
        // 23 kHz a semitone up and rate-converted 48k -> 44.1k lies beyond the new Nyquist and would fold
        // back to an audible 19.7 kHz whistle: it must vanish instead.
        var input = Sine(23000, 48000, 0.5, 0.5f);
        // Pitch shift and rate conversion combine into one step: 1.0595 * 48000 / 44100 = 1.153.
        // The tone would land at 24368 Hz, above the 22050 Hz limit.
        var resampler = new SincResampler(Math.Pow(2, 1 / 12.0) * 48000 / Rate);
        var output = resampler.Process(input, resampler.OutputLengthFor(input.Length));
        var middle = output.AsSpan(Rate / 10, Rate / 5);
        // 0.005 is a hundredth of the input's 0.5, so the tone must fall by at least 40 dB.
        Assert.True(middle.ToArray().Max(Math.Abs) < 0.005);
    }

    [Fact]
    public void ShapingCutsTheKeyNoiseBeforeTheStrikeAndFadesOut()
    {
        // 15 ms of faint felt and key noise, then a decaying strike: the clip must start on the strike.
        var random = new Random(3);
        var noise = Enumerable.Range(0, Rate * 15 / 1000).Select(_ => (float)(random.NextDouble() - 0.5) * 0.06f);
        // The strike falls to 1/e of its level each second, so over 5 s it dies away like a real
        // note and still outlasts the cut.
        var strike = Enumerable.Range(0, Rate * 5).Select(i => (float)(Math.Sin(2 * Math.PI * 262 * i / Rate) * Math.Exp(-i / (double)Rate)));
        var raw = new AudioClip(Rate, noise.Concat(strike).ToArray(), noise.Concat(strike).ToArray());

        var clip = NoteShaper.Shape(raw, midi: 60);

        Assert.True(ClipMeasure.OnsetMilliseconds(clip, 0.2) < 1.0);
        Assert.Equal(NoteShaper.LufsOf(60), Loudness.Integrated(clip), 0.05);
        Assert.Equal(NoteShaper.LengthSeconds(60), clip.Seconds, 0.001);
        // The last sample must be practically zero, or the clip would end with a click.
        Assert.Equal(0f, clip.Channels[0][^1], 0.0001f);
        Assert.True(Math.Abs(clip.Channels[0][0]) < 0.01, "the cut itself must not click");
    }

    [Fact]
    public void SavedClipsDecodeBackAndNeverExistInTwoForms()
    {
        Assert.SkipUnless(ClipStore.EncoderAvailable(), "sox is not installed");
        var folder = Directory.CreateTempSubdirectory("keyfall-clips").FullName;
        try
        {
            // A leftover .wav of the same name is planted so that saving the .ogg has something to
            // remove; two forms of one clip would make it unclear which is played.
            File.WriteAllBytes(Path.Combine(folder, "tone.wav"), new byte[] { 1, 2, 3 });
            var store = new ClipStore(folder);
            var tone = AudioClip.Mono(Rate, Sine(440, Rate, 1.0, 0.5f));

            var path = store.Save("tone", tone);

            Assert.Equal(".ogg", Path.GetExtension(path));
            Assert.False(File.Exists(Path.Combine(folder, "tone.wav")));
            var decoded = AudioClip.FromPcm(Keyfall.Engine.SoundDecoder.Decode("tone", path));
            // The sample count must survive encoding exactly, with no padding added at either end.
            Assert.Equal(tone.Length, decoded.Length);
            // A peak of 0.5 is 20 * log10(0.5) = -6.02 dB; the tolerance allows for what lossy
            // encoding changes.
            Assert.Equal(-6.0, ClipMeasure.PeakDb(decoded), 0.5);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static float[] Sine(double hz, int rate, double seconds, float level) =>
        Enumerable.Range(0, (int)(rate * seconds)).Select(i => level * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray();

    /// <summary>
    /// Measures pitch by counting upward zero crossings: n crossings span n - 1 periods. Crossings
    /// at samples 100, 200 and 300 give 2 * 44100 / 200 = 441 Hz. The input needs at least two
    /// crossings, because with fewer the distance is zero and the result is not a finite number.
    /// </summary>
    private static double ZeroCrossingHz(float[] samples, int rate)
    {
        int first = -1, last = -1, count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Strictly below and then at or above zero, so a sample that is exactly zero is
            // counted once, not twice.
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                {
                    first = i;
                }
                last = i;
                count++;
            }
        }
        return (count - 1) * rate / (double)(last - first);
    }
}
