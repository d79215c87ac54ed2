/*
 * Runs the desktop game as a child process on the shared X display and inspects the pictures its
 * short tour leaves behind. The game writes shots.txt with one picture name per line, and the test
 * opens the matching PNG for each name. Everything goes into a temporary folder that Dispose
 * deletes after the test.
 */
using StbImageSharp;

namespace Keyfall.Desktop.Tests;

/// <summary>The window takes the tour's pictures at the size it was asked for, each a drawn screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TourWindowTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-tour-window-").FullName;

    public TourWindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_short_tour_writes_a_picture_of_each_screen_at_the_window_size()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var shots = Path.Combine(_folder, "shots");

        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", Path.Combine(_folder, "data"), "--size", "360x640", "--tour", shots, "--tour-short" });

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        Assert.Contains("tour finished", log);
        foreach (var name in File.ReadAllLines(Path.Combine(shots, "shots.txt")))
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(shots, name + ".png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((360, 640), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (var i = 0; i < image.Data.Length; i += 4)
            {
                // Four bytes make a pixel, and alpha is left out of the key: red 255, green 128,
                // blue 0 becomes 0xFF8000.
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
            // A blank or barely drawn screen has few distinct colours, so the count tells it from
            // a full one.
            Assert.True(colours.Count > 200, name + " has only " + colours.Count + " colours");
        }
    }
}
