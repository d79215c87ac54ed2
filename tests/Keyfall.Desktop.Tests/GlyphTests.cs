using System.Text.RegularExpressions;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// Texts are rasterised when their screen opens and never again: the score pulsing and changing,
/// counters appearing and tiles' "+" scores over a self-played song make no glyph once play is under way.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class GlyphTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-glyphs-").FullName;

    public GlyphTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void PlayMakesNoGlyphOnceTheGameScreenIsUp()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }

        var (exitCode, log) = DesktopRun.Run(_display,
            new[] { "--data", Path.Combine(_folder, "data"), "--song", "1", "--autoplay", "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "1500" },
            new Dictionary<string, string?> { [FrameTimingLog.EnvironmentVariable] = "1" });

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        var play = TimingLine().Matches(log).Where(m => m.Groups["scene"].Value == "Game").ToList();
        // The first line of play holds the screen's opening (and its tutorial dialog); three more follow it.
        Assert.True(play.Count >= 4, "too few frame-timing lines of play:\n" + log);
        Assert.All(play.Skip(1), m => Assert.Equal("0", m.Groups["glyphs"].Value));
        Assert.NotEqual("0", play[0].Groups["glyphs"].Value);
    }

    [GeneratedRegex(@"frame timing: scene (?<scene>\w+), .*glyphs rasterised (?<glyphs>\d+)")]
    private static partial Regex TimingLine();
}
