/*
 * Feeds SoundDecoder hand-built WAV bytes, both sound and damaged, and then checks through a
 * HeadlessHost that a bad or missing clip only makes Play return false and log a warning. Wav
 * builds the bytes for these tests and for SoundPlayerTests, so a change to its layout affects
 * both.
 */
namespace Keyfall.Engine.Tests;

public class SoundDecoderTests
{
    /// <summary>A 16-bit PCM WAV file with an extra chunk of the given size field before the samples.</summary>
    internal static byte[] Wav(short[] samples, int channels, uint extraChunkSize)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size stays 0, so decoding has to work without it.
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(22050);
        // Bytes per second, then bytes per frame: stereo gives 22050 * 2 * 2 = 88200 and 4.
        writer.Write(22050 * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("LIST"u8);
        // Four bytes follow whatever this field claims, so 4 gives a valid file and other values a
        // damaged one.
        writer.Write(extraChunkSize);
        writer.Write(new byte[] { 1, 2, 3, 4 });
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var sample in samples)
        {
            writer.Write(sample);
        }
        writer.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void AWavWithAnExtraChunkDecodesToItsSamples()
    {
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };

        var clip = SoundDecoder.DecodeWav("tone", Wav(samples, 2, 4));

        Assert.Equal(samples, clip.Samples);
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
    }

    /// <summary>
    /// Read as signed 32-bit numbers these are -16, the smallest int and the largest int, so
    /// careless position arithmetic would step backwards or overflow.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFF0u)]
    [InlineData(0x80000000u)]
    [InlineData(0x7FFFFFFFu)]
    public async Task ADamagedChunkSizeFailsQuicklyInsteadOfLoopingOrReadingPastTheEnd(uint size)
    {
        var data = Wav(new short[] { 1, 2, 3 }, 1, size);

        // Decoding runs on a worker so that an endless loop shows up as a failed assertion after
        // five seconds instead of a hung test run.
        var decode = Task.Run(() => SoundDecoder.DecodeWav("broken", data));
        var first = await Task.WhenAny(decode, Task.Delay(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken));

        Assert.Same(decode, first);
        await Assert.ThrowsAsync<InvalidDataException>(() => decode);
    }

    [Fact]
    public void AnUnreadableClipIsAMissingSoundWithALogLineNotACrash()
    {
        var folder = Directory.CreateTempSubdirectory("keyfall-sounds-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "sounds"));
            // The fmt body starts at byte 20 and is 16 bytes long, so cutting at 30 ends the file
            // inside it, before any samples.
            File.WriteAllBytes(Path.Combine(folder, "sounds", "click.wav"), Wav(new short[] { 1 }, 1, 0xFFFFFFF0u)[..30]);
            var host = new HeadlessHost(assetsFolder: folder);
            string[] lines;
            using (var log = new LogLines())
            {
                Assert.False(host.World.Sound.Play("click"));
                Assert.False(host.World.Sound.Play("no_such_clip"));
                lines = log.Seen;
            }

            Assert.Empty(host.Sound.Played);
            Assert.Contains(lines, l => l.StartsWith("WARN sound clip unreadable : click"));
            Assert.Contains(lines, l => l == "WARN sound clip not found : no_such_clip");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
