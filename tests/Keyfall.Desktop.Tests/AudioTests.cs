using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class AudioTests : IDisposable
{
    private const int Rate = AudioSetup.SampleRate;
    private const double ToneHz = 1000;
    private const double ToneSeconds = 0.25;
    private readonly XDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-audio-").FullName;

    public AudioTests(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AClipPlayedAtAKnownFrameIsInTheRecordedOutputSoonAfterThePlay()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var sounds = Directory.CreateDirectory(Path.Combine(_folder, "assets", "sounds")).FullName;
        File.WriteAllBytes(Path.Combine(sounds, "probe.wav"), ToneWav());
        var recording = Path.Combine(_folder, "out.wav");
        var config = Path.Combine(_folder, "alsoft.conf");
        // The game's own output period, with the wave writer in place of a sound card.
        File.WriteAllText(config, string.Join('\n',
            "[general]", "drivers = wave", "frequency = " + Rate, "period_size = " + AudioSetup.PeriodFrames,
            "periods = " + AudioSetup.Periods, "sample-type = int16", "channels = stereo", "[wave]", "file = " + recording, ""));

        var (exitCode, log) = DesktopRun.Run(
            _display,
            new[] { "--data", Path.Combine(_folder, "data"), "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "50" },
            new Dictionary<string, string?> { ["ALSOFT_CONF"] = config, ["KEYFALL_ASSETS"] = Path.Combine(_folder, "assets"), ["KEYFALL_PLAY_CLIP"] = "probe@12" });

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        Assert.Contains("sound probe played probe : yes, at frame 12", log);
        Assert.True(File.Exists(recording), "OpenAL wrote no recording:\n" + log);
        var (channels, samples) = ReadWav(File.ReadAllBytes(recording));
        var left = new short[samples.Length / channels];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = samples[i * channels];
        }

        var first = Array.FindIndex(left, s => Math.Abs((int)s) > 200);
        var last = Array.FindLastIndex(left, s => Math.Abs((int)s) > 200);
        Assert.True(first > 0, "the recording is silent");
        var soundedSeconds = (last - first + 1) / (double)Rate;
        Assert.InRange(soundedSeconds, ToneSeconds - 0.01, ToneSeconds + 0.01);
        var crossings = 0;
        for (var i = first + 1; i < first + (int)(0.2 * Rate); i++)
        {
            if ((left[i - 1] < 0) != (left[i] < 0))
            {
                crossings++;
            }
        }
        Assert.InRange(crossings / 2.0 / 0.2, ToneHz * 0.97, ToneHz * 1.03);

        // The wave writer starts when the device opens and then writes in real time, so a sample's
        // place in the file is its time since the open; the open ended no later than the logged end.
        var opened = Milliseconds(log, @"audio device opened from [\d.]+ to ([\d.]+) ms");
        var played = Milliseconds(log, @"sound probe played probe : yes, at frame 12, ([\d.]+) ms");
        var inFile = first * 1000.0 / Rate;
        var latencyBound = inFile - (played - opened);
        var period = AudioSetup.PeriodFrames * 1000.0 / Rate;
        _output.WriteLine(FormattableString.Invariant(
            $"output period {period:0.00} ms x {AudioSetup.Periods} = {period * AudioSetup.Periods:0.00} ms buffered; play to first recorded sample at most {latencyBound:0.00} ms"));
        // On a busy machine the writer thread is held off and then catches up, mixing several periods
        // at once, so a sample may seem early by as long as it was held off (25 ms seen at load 40).
        // A clip started at the first frames instead of frame 12 would seem 200 ms early.
        Assert.InRange(latencyBound, -100.0, 100.0);
    }

    private static double Milliseconds(string log, string pattern)
    {
        var match = Regex.Match(log, pattern);
        Assert.True(match.Success, "the log has no line matching " + pattern + ":\n" + log);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>A mono 16-bit tone that starts and ends at a zero crossing.</summary>
    private static byte[] ToneWav()
    {
        var count = (int)(ToneSeconds * Rate);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + count * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(Rate);
        writer.Write(Rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(count * 2);
        for (var i = 0; i < count; i++)
        {
            writer.Write((short)Math.Round(Math.Sin(2 * Math.PI * ToneHz * i / Rate) * 16000));
        }
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Reads a 16-bit recording, plain or extensible. The writer may be stopped before it fixes its
    /// sizes, so a data chunk runs to the end of the file when its size says more or nothing.
    /// </summary>
    private static (int Channels, short[] Samples) ReadWav(byte[] data)
    {
        Assert.True(data.Length > 44 && System.Text.Encoding.ASCII.GetString(data, 8, 4) == "WAVE", "the recording is not a WAV file");
        var channels = 0;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, position, 4);
            var size = BitConverter.ToUInt32(data, position + 4);
            var start = position + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(data, start + 2);
                Assert.Equal(16, BitConverter.ToInt16(data, start + 14));
                Assert.Equal(Rate, BitConverter.ToInt32(data, start + 4));
            }
            else if (id == "data")
            {
                var length = size == 0 || start + (long)size > data.Length ? data.Length - start : (int)size;
                var samples = new short[length / 2];
                Buffer.BlockCopy(data, start, samples, 0, samples.Length * 2);
                Assert.True(channels > 0, "the recording has no format chunk before its data");
                return (channels, samples);
            }
            position = (int)Math.Min(data.Length, start + (long)size + (size & 1));
        }
        Assert.Fail("the recording has no data chunk");
        return default;
    }
}
