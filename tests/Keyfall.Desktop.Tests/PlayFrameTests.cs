using System.Text.RegularExpressions;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// What a self-played song costs the window once it is under way: no glyph is rasterised (the score
/// pulsing and changing, counters appearing, tiles' "+" scores), and pictures are held at the size the
/// window draws them, not at the size the art was made.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class PlayFrameTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-glyphs-").FullName;

    public PlayFrameTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void PlayMakesNoGlyphOnceTheGameScreenIsUpAndHoldsPicturesAtWindowSize()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }

        var (exitCode, log) = DesktopRun.Run(_display,
            new[] { "--data", Path.Combine(_folder, "data"), "--song", "1", "--autoplay", "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "2900" },
            new Dictionary<string, string?> { [FrameTimingLog.EnvironmentVariable] = "1" });

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        var play = TimingLine().Matches(log).Where(m => m.Groups["scene"].Value == "Game").ToList();
        // The first line of play holds the screen's opening (and its tutorial dialog); three more follow it.
        Assert.True(play.Count >= 4, "too few frame-timing lines of play:\n" + log);
        Assert.All(play.Skip(1), m => Assert.Equal("0", m.Groups["glyphs"].Value));
        Assert.NotEqual("0", play[0].Groups["glyphs"].Value);
        // Seven backgrounds of 1440 x 2560 alone came to 103 MB at the art's size; at the window's they are 14.5 MB.
        Assert.All(play, m => Assert.InRange(double.Parse(m.Groups["textures"].Value, System.Globalization.CultureInfo.InvariantCulture), 1d, 40d));
    }

    [GeneratedRegex(@"frame timing: scene (?<scene>\w+), .*textures (?<textures>[\d.]+) MB, .*glyphs rasterised (?<glyphs>\d+)")]
    private static partial Regex TimingLine();
}
