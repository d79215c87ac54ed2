/*
 * Runs the clip checks through CheckCommand on a temporary sounds folder of synthesised clips. The
 * constructor writes six clips that pass: three neighbouring notes, a lobby effect and two start
 * voices. Each fault case then overwrites one of them, or adds a bad file, and expects exit code 1
 * and a matching message. Saving goes through the same NoteShaper and WavFile steps for healthy
 * and spoilt clips, so they differ only in the property under test.
 */
using Keyfall.Tools.Audio;
using Keyfall.Tools.Check;
using Keyfall.Import;
using static Keyfall.Tests.Audio.TestTones;

namespace Keyfall.Tests.Audio;

public sealed class ClipChecksTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("keyfall-clipcheck-").FullName;

    public ClipChecksTests()
    {
        Directory.CreateDirectory(Sounds);
        // The notes are adjacent keys because loudness is compared with the key below; a gap would
        // leave that comparison without its neighbour.
        foreach (var midi in new[] { 60, 61, 62 })
        {
            SaveNote(midi, 0, 0);
        }
        SaveEffect("vesk_lobby_play", Struck(660, 0.5, 12, 1, 0.5), fade: true, lufs: -20);
        SaveEffect("vesk_ingame_start_cat", Struck(700, 0.4, 6, 1, 0.6), fade: true, lufs: -24);
        SaveEffect("vesk_ingame_start_dog", Struck(300, 0.4, 6, 1, 0.6), fade: true, lufs: -25);
    }

    public void Dispose() => Directory.Delete(_assets, true);

    private string Sounds => Path.Combine(_assets, "sounds");

    private void SaveNote(int midi, double cents, double louderDb, bool oppositeSides = false)
    {
        // There are 1200 cents to the octave: 100 cents multiplies the frequency by 2^(1/12),
        // about 1.0595, which is one semitone.
        var tone = Struck(NoteNames.Frequency(midi) * Math.Pow(2, cents / 1200), 2.0, 8, 1, 0.5, 0.25);
        // Negating one side keeps its loudness but makes the channel correlation -1.
        var right = tone.Select(x => oppositeSides ? -x : x).ToArray();
        var clip = Stereo(tone, right);
        // The fade comes before the loudness is set, because fading afterwards would lower the
        // level just reached.
        NoteShaper.FadeOut(clip, 0.2);
        NoteShaper.SetLoudness(clip, NoteShaper.TargetLufs + louderDb, -1);
        WavFile.Write(clip, Path.Combine(Sounds, NoteNames.Name(midi) + ".wav"));
    }

    private void SaveEffect(string name, float[] samples, bool fade, double lufs)
    {
        var clip = MonoClip(samples);
        if (fade)
        {
            NoteShaper.FadeOut(clip, 0.06);
        }
        NoteShaper.SetLoudness(clip, lufs, -1);
        WavFile.Write(clip, Path.Combine(Sounds, name + ".wav"));
    }

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        // The command runs with this one check only, so the exit code and the counts come from the
        // sounds alone.
        var code = CheckCommand.Run([_assets], [new ClipChecks()], output, new StringWriter());
        return (code, output.ToString());
    }

    [Fact]
    public void WellMadeClipsPass()
    {
        var (code, output) = Check();

        Assert.True(code == 0, output);
        Assert.Contains("sounds: 6 checked, 0 faults", output);
    }

    /// <summary>
    /// Each row holds a label, the damage to do and part of the expected message. Reusing a healthy
    /// clip's name replaces that clip. The figures follow from the constructor's levels: a dog
    /// voice at -28.5 against the cat's -24 gives a spread of 4.5 LU, where the healthy pair is 1
    /// LU apart.
    /// </summary>
    public static TheoryData<string, Action<ClipChecksTests>, string> Faults => new()
    {
        { "a semitone sharp", t => t.SaveNote(61, 100, 0), "C#4: sounds +100 cents from its name" },
        { "30 cents flat", t => t.SaveNote(62, -30, 0), "D4: sounds -30 cents" },
        { "opposite sides", t => t.SaveNote(62, 0, 0, oppositeSides: true), "D4: left/right correlation -1.00" },
        { "a loudness step", t => t.SaveNote(62, 0, 2.5), "D4: +2.5 LU from the key below" },
        { "an abrupt end", t => t.SaveEffect("vesk_lobby_play", Struck(660, 0.5, 0, 1), fade: false, lufs: -20), "vesk_lobby_play: ends without a fade" },
        { "a shrill chime", t => t.SaveEffect("vesk_lobby_play", Struck(3500, 0.5, 6, 0.3, 1, 1), fade: true, lufs: -20), "vesk_lobby_play: shrill" },
        { "a loud voice", t => t.SaveEffect("vesk_ingame_start_cat", Struck(700, 0.4, 6, 1, 0.6), fade: true, lufs: -20), "vesk_ingame_start_cat: +6.0 LU from the piano" },
        { "voices apart", t => t.SaveEffect("vesk_ingame_start_dog", Struck(300, 0.4, 6, 1, 0.6), fade: true, lufs: -28.5), "start voices: spread 4.5 LU" },
        { "not a sound", t => File.WriteAllText(Path.Combine(t.Sounds, "E4.ogg"), "not a sound"), "E4.ogg" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReportedAndFailsTheCheck(string what, Action<ClipChecksTests> spoil, string expected)
    {
        // The constructor has already written the healthy folder for this instance, so the damage
        // lands on a complete set.
        spoil(this);

        var (code, output) = Check();

        // The output goes into the failure message, since the exit code alone would not show which
        // check spoke.
        Assert.True(code == 1, what + ": " + output);
        Assert.Contains(expected, output);
    }
}
