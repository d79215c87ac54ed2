/*
 * Checks how GameMix places clips on a timeline and limits their sum. Clips are added with a start
 * time and gain; Finish then returns the mixed clip together with the peak reduction and the share
 * that was limited.
 */
using Keyfall.Engine;
using Keyfall.Tools.Audio;

namespace Keyfall.Tests.Audio;

public class GameMixTests
{
    private const int Rate = 44100;

    [Fact]
    public void ClipsLandAtTheirTimeStereoAsIsAndMonoInTheCentre()
    {
        var mix = new GameMix(Rate);
        mix.Add(Pcm(1, 0.5f, 10), 0.0, 1f);
        // Four interleaved samples make two stereo frames. Starting at 1.0 s they occupy frames
        // 44100 and 44101, hence the length Rate + 2. The level is 8192 / 32768 * 0.5 = 0.125.
        mix.Add(new PcmClip("stereo", new short[] { 8192, -8192, 8192, -8192 }, 2, Rate), 1.0, 0.5f);

        var clip = mix.Finish(out var reduction, out var share);

        Assert.Equal(Rate + 2, clip.Length);
        // A mono clip goes to both sides at 0.7071 of its level, which keeps its total power.
        Assert.Equal(0.5f * 0.7071f, clip.Channels[0][0], 0.001f);
        Assert.Equal(clip.Channels[0][5], clip.Channels[1][5]);
        Assert.Equal(0f, clip.Channels[0][Rate - 1]);
        Assert.Equal(0.125f, clip.Channels[0][Rate], 0.001f);
        Assert.Equal(-0.125f, clip.Channels[1][Rate], 0.001f);
        Assert.Equal(0, reduction, 3);
        Assert.Equal(0, share);
    }

    [Fact]
    public void ASumOverFullScaleIsLimitedOnlyAroundTheLoudPart()
    {
        var mix = new GameMix(Rate);
        var tone = Tone(0.9f, 2.0);
        mix.Add(tone, 0.0, 1f);
        // 440 Hz completes whole cycles in 1 s, so the three tones add in phase: 2.7 * 0.7071 =
        // 1.91, about 5.8 dB above the 0.98 ceiling. The overlap is 0.1 s of 2 s, or 0.05 of the
        // clip.
        mix.Add(Tone(0.9f, 0.1), 1.0, 1f);
        mix.Add(Tone(0.9f, 0.1), 1.0, 1f);

        var clip = mix.Finish(out var reduction, out var share);

        Assert.True(clip.Peak() <= 0.981f);
        Assert.InRange(reduction, 3, 10);
        Assert.InRange(share, 0.04, 0.45);
        // Well before the peak and after the release the level is the clip's own.
        Assert.Equal(0.9f * 0.7071f, clip.Channels[0].AsSpan(Rate / 2, Rate / 10).ToArray().Max(), 0.01f);
        Assert.Equal(0.9f * 0.7071f, clip.Channels[0].AsSpan(Rate * 17 / 10, Rate / 10).ToArray().Max(), 0.01f);
    }

    private static PcmClip Pcm(int channels, float level, int frames) =>
        new("c", Enumerable.Repeat((short)(level * 32767), frames * channels).ToArray(), channels, Rate);

    private static PcmClip Tone(float level, double seconds) =>
        new("t", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (short)(level * 32767 * Math.Sin(2 * Math.PI * 440 * i / Rate))).ToArray(), 1, Rate);
}
