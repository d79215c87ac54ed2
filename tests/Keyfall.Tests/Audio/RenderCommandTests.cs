/*
 * Runs the render command in-process, from its arguments to its WAV file, with writers standing in
 * for the console. The first test parses the listed plays to check the order and rhythm of the
 * clips, then decodes the file to check its channels, length and level. The others check that bad
 * arguments and an unusable song end in exit code 1 with a short message.
 */
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Tests.Fixtures;
using Keyfall.Tools.Audio;

namespace Keyfall.Tests.Audio;

public class RenderCommandTests
{
    [Fact]
    public void RendersAPerfectRunInTheSongsRhythm()
    {
        var wav = Path.Combine(Directory.CreateTempSubdirectory("keyfall-render").FullName, "song.wav");
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = RenderCommand.Run(new[] { FixtureFiles.PathOf("short-song.json"), "--out", wav, "--list", "yes" }, output, errors);

        Assert.True(code == 0, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("render: ") && l.Contains(": completed,"));
        // Outside the lines starting with render, each listed line is a time in seconds, blanks
        // and a clip name. The split stops after two parts, and the invariant culture keeps the
        // decimal point readable under any system locale.
        var plays = lines.Where(l => !l.StartsWith("render")).Select(l => l.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries))
            .Select(p => (Time: double.Parse(p[0], CultureInfo.InvariantCulture), Clip: p[1])).ToList();
        // The start voice comes before the notes, which is why clips with the vesk_ prefix are
        // left out when the rhythm is measured.
        Assert.StartsWith("vesk_ingame_start_", plays[0].Clip);
        // The first six notes are a quarter second of song time apart; at 120 bpm a row takes 0.25 s,
        // so they sound 0.25 s apart (within a frame), the first included.
        var notes = plays.Where(p => !p.Clip.StartsWith("vesk_")).Take(6).ToList();
        Assert.Equal(new[] { "C4", "E4", "G4", "C4", "E4", "G4" }, notes.Select(n => n.Clip));
        for (var i = 1; i < notes.Count; i++)
        {
            Assert.InRange(notes[i].Time - notes[i - 1].Time, 0.25 - 0.018, 0.25 + 0.018);
        }
        var clip = AudioClip.FromPcm(SoundDecoder.Decode("song", wav));
        Assert.Equal(2, clip.Channels.Length);
        // The file must reach at least the start of the last clip, with no more than 3.5 s after
        // it for that clip to ring out.
        Assert.InRange(clip.Seconds, plays[^1].Time, plays[^1].Time + 3.5);
        // The lower bound rules out a silent or nearly silent file, the upper one a mix that
        // touches full scale.
        Assert.InRange(ClipMeasure.PeakDb(clip), -20, -0.1);
    }

    [Theory]
    [InlineData("--out")]
    [InlineData("missing.json", "--out", "x.wav")]
    [InlineData("short-song.json")]
    [InlineData("short-song.json", "--out", "x.wav", "--frame-ms", "0")]
    public void BadArgumentsGiveOneLineAndExitCodeOne(params string[] args)
    {
        var errors = new StringWriter();
        // Song names become fixture paths, so a case with short-song.json has a real song and must
        // fail on its options, while missing.json points at no file.
        var resolved = args.Select(a => a.EndsWith(".json") ? FixtureFiles.PathOf(a) : a).ToArray();

        Assert.Equal(1, RenderCommand.Run(resolved, new StringWriter(), errors));
        // The user gets a single line: no stack trace and no multi-line usage text.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AFileThatIsNotASongIsRefused()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("keyfall-render").FullName, "bad.json");
        // This is valid JSON with no tracks, so the refusal has to come from reading the song, not
        // from parsing the text.
        File.WriteAllText(path, "{\"tracks\": []}");
        var errors = new StringWriter();

        Assert.Equal(1, RenderCommand.Run(new[] { path, "--out", path + ".wav" }, new StringWriter(), errors));
        Assert.StartsWith("render: ", errors.ToString());
        // A refused song must leave no output file behind.
        Assert.False(File.Exists(path + ".wav"));
    }
}
