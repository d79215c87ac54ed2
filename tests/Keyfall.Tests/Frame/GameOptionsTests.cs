/*
 * Passes argument arrays to GameOptions.Parse and checks both outcomes. A good line returns the
 * options with an empty error, while a refused one returns null and explains itself through the
 * out parameter. No game is started for this.
 */
using Keyfall.Frame;

namespace Keyfall.Tests.Frame;

/// <summary>The game's command line: what a good line gives, and every refused value named with what it needs.</summary>
public sealed class GameOptionsTests
{
    [Fact]
    public void AGoodLineGivesEveryOption()
    {
        var options = GameOptions.Parse(["--data", "/tmp/k", "--lang", "ko", "--now", "2026-12-24 18:30", "--song", "7", "--autoplay",
            "--screenshot", "a.png", "--frames", "90", "--ads-no-fill", "--offline", "--preview", "result"], out var error);

        Assert.NotNull(options);
        Assert.Equal("", error);
        Assert.Equal(("/tmp/k", "ko", new DateTime(2026, 12, 24, 18, 30, 0), 7, true), (options.DataFolder, options.Language, options.Now, options.Song, options.Autoplay));
        Assert.Equal(("a.png", 90, true, true, "result"), (options.ScreenshotFile, options.ScreenshotFrames, options.AdsNoFill, options.Offline, options.Preview));

        // An empty line is valid too: song and time stay null, and the frame count falls back to
        // 60.
        var plain = GameOptions.Parse([], out _)!;
        Assert.Equal((null, null, 60, false), (plain.Song, plain.Now, plain.ScreenshotFrames, plain.Offline));
    }

    /// <summary>
    /// The reason is looked for inside the error, so a row may give just the part that matters. The
    /// last two rows cover a value outside the known previews and an unknown option, where the
    /// error must quote the offending word.
    /// </summary>
    [Theory]
    [InlineData("--song", "0", "--song needs a whole number from 1 (found \"0\")")]
    [InlineData("--frames", "many", "--frames needs a whole number from 1 (found \"many\")")]
    [InlineData("--now", "tomorrow", "--now needs a local time")]
    [InlineData("--lang", " ", "--lang needs a language code")]
    [InlineData("--preview", "shop", "'shop'")]
    [InlineData("--volume", "3", "'--volume'")]
    public void ABadValueIsRefusedWithWhatItNeeds(string option, string value, string reason)
    {
        Assert.Null(GameOptions.Parse([option, value], out var error));
        Assert.Contains(reason, error);
    }
}
