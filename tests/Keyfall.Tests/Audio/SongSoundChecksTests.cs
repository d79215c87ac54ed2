/*
 * Runs the song-sound check over small made-up asset folders and asserts its exit code and the
 * line it prints. The constructor gives each test a temporary folder with four synthesised clips,
 * Song writes one song file into it, and Check runs the check command on that folder with this
 * single check. One song passes; the other three each break one rule: the mix level, the tune
 * being on top, or a held note outlasting its clip. Song has to run before Check, because the
 * constructor writes no song.
 */
using Keyfall.Tests.Game;
using Keyfall.Tools.Audio;
using Keyfall.Tools.Check;
using Keyfall.Import;
using static Keyfall.Tests.Audio.TestTones;

namespace Keyfall.Tests.Audio;

public sealed class SongSoundChecksTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("keyfall-songsound-").FullName;

    public SongSoundChecksTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "songs"));
        Directory.CreateDirectory(Path.Combine(_assets, "sounds"));
        foreach (var (name, midi) in new[] { ("C4", 60), ("E4", 64), ("G4", 67), ("C5", 72) })
        {
            // Notes that ring 30 dB down in 2 s, the level of the game's own clips.
            var clip = MonoClip(Struck(NoteNames.Frequency(midi), 2.5, 15, 1, 0.4));
            // The shaping works on the clip itself and returns nothing used here, so it must come
            // before the write. The fade covers the last 0.2 s of 2.5 s, after the 2 s point where
            // the tone is 30 dB down.
            NoteShaper.FadeOut(clip, 0.2);
            NoteShaper.SetLoudness(clip, NoteShaper.TargetLufs, -3);
            WavFile.Write(clip, Path.Combine(_assets, "sounds", name + ".wav"));
        }
    }

    public void Dispose() => Directory.Delete(_assets, true);

    /// <summary>A song of tiles two slots apart at 120 bpm (0.5 s a tile), each playing the given notes; the last tile is long.</summary>
    private void Song(string gain, int tiles, string[] chord, double lastHoldSeconds = 0.25)
    {
        var notes = new List<string>();
        for (var k = 0; k < tiles; k++)
        {
            var time = k * 0.5;
            var length = k == tiles - 1 ? lastHoldSeconds : 0.25;
            notes.Add(FormattableString.Invariant($"{{\"name\":\"C0\",\"time\":{time},\"duration\":{length}}}"));
            // These three tiles carry the tier points. A chart with fewer than three tier scores
            // does not build, so a song needs at least seven tiles.
            if (k is 2 or 4 or 6)
            {
                notes.Add(FormattableString.Invariant($"{{\"name\":\"T-1\",\"time\":{time},\"duration\":{length}}}"));
            }
            notes.AddRange(chord.Select(n => FormattableString.Invariant($"{{\"name\":\"{n}\",\"time\":{time},\"duration\":0.25}}")));
        }
        // Leaves half a second after the last tile: with 8 tiles and a 2.25 s hold that tile ends
        // at 5.75 s and the track at 6.25 s, so the hold is not cut short.
        var trackSeconds = tiles * 0.5 + lastHoldSeconds;
        File.WriteAllText(Path.Combine(_assets, "songs", "001-tune.json"),
            "{\"header\":{\"bpm\":\"120,150\",\"PPQ\":\"10,5\",\"gain\":\"" + gain + "\"},\"tracks\":[{\"duration\":" + trackSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"notes\":[" + string.Join(",", notes) + "]}]}");
    }

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        var code = CheckCommand.Run([_assets], [new SongSoundChecks()], output, new StringWriter());
        return (code, output.ToString());
    }

    [Fact]
    public void AQuietSongWithShortHoldsPasses()
    {
        Song("0", 8, ["C5", "G4", "E4"]);

        var (code, output) = Check();

        Assert.True(code == 0, output);
    }

    [Fact]
    public void ASongThatDrivesTheLimiterFails()
    {
        // 12 dB is the highest note level the chart builder accepts, here with four notes on each
        // tile.
        Song("12", 8, ["C5", "G4", "E4", "C4"]);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Contains("001-tune.json: drives the mix limiter", output);
    }

    [Fact]
    public void ASongWhoseAccompanimentLiesAboveItsTuneFails()
    {
        // The tune note comes first in the chord. E4 before C5 puts the accompaniment on top in
        // all eight tiles, hence 100 %.
        Song("0", 8, ["E4", "C5"]);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Contains("001-tune.json: the tune is not the highest note at the touch in 100 % of tiles", output);
    }

    [Fact]
    public void AHeldNoteThatDiesBeforeItsTileEndsFails()
    {
        // Eight slots at 120 bpm: held for 2.0 s, while the clips fall 30 dB in 2 s.
        Song("0", 8, ["C5", "G4"], lastHoldSeconds: 2.25);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Contains("1 held tune notes fade 30 dB before their long tile ends", output);
    }
}
