/*
 * Starts the game as a child process on the shared X display, lets it run for 30 frames with a
 * screenshot asked for, and judges the run by what it leaves: exit code, log, picture and settings
 * database. Without a display the test is skipped before any process starts.
 */
using StbImageSharp;

namespace Keyfall.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-window-").FullName;

    public WindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheGameOpensItsWindowAndDrawsAScreenshotOfTheFirstScreen()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var shot = Path.Combine(_folder, "shot.png");

        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", Path.Combine(_folder, "data"), "--screenshot", shot, "--frames", "30" });

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((KeyfallGame.DefaultWidth, KeyfallGame.DefaultHeight), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            var colour = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            // Counts pixels per colour, because the flatness check below needs the size of the
            // largest group and not just the number of colours.
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        var pixels = image.Width * image.Height;
        Assert.True(counts.Count >= 4, "the screenshot has only " + counts.Count + " colours");
        // A few stray pixels must not pass for a drawing: in a picture of 10,000 pixels, 9,991 of
        // one colour would fail.
        Assert.True(counts.Values.Max() < pixels * 0.999, "the screenshot is one flat colour");
        Assert.Contains("first frame drawn", log);
        Assert.True(File.Exists(Path.Combine(_folder, "data", "settings.db")));
    }
}
