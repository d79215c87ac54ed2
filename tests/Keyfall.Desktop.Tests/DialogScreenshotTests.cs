/*
 * Starts the built game once per case, lets it run for the case's number of frames, and judges the
 * screenshot and log it leaves behind. The log line shows which dialog was reached, while the
 * colour count shows that something was really drawn. Pictures and game data go to a temporary
 * folder that Dispose deletes after each case.
 */
using StbImageSharp;

namespace Keyfall.Desktop.Tests;

/// <summary>The window shows the lobby, the continue dialog and the result dialog, reached the way a player reaches them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DialogScreenshotTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-dialogs-").FullName;

    public DialogScreenshotTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null, 300, null)]
    [InlineData("continue", 680, "preview reached : continue")]
    // The result comes after the continue dialog and a scene change back to the lobby under its cover.
    [InlineData("result", 900, "preview reached : result")]
    public void The_window_draws_the_screen(string? preview, int frames, string? logged)
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var shot = Path.Combine(_folder, (preview ?? "lobby") + ".png");
        var arguments = new List<string> { "--data", Path.Combine(_folder, "data-" + (preview ?? "lobby")), "--screenshot", shot, "--frames", frames.ToString() };
        if (preview != null)
        {
            arguments.AddRange(new[] { "--preview", preview });
        }

        var (exitCode, log) = DesktopRun.Run(_display, arguments);

        Assert.True(exitCode == 0, "the game exited with " + exitCode + ":\n" + log);
        if (logged != null)
        {
            Assert.Contains(logged, log);
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<int>();
        // The pixels were asked for as RGBA, so each takes four bytes. Alpha is left out and the
        // rest packed into one number: red 1, green 2, blue 3 gives 66051.
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        }
        // A window left in one flat colour would count 1 here.
        Assert.True(colours.Count > 200, "the screenshot has only " + colours.Count + " colours");
        var keep = Environment.GetEnvironmentVariable("KEYFALL_KEEP_SCREENSHOTS");
        // Reached only when the checks above pass, so a failed case leaves no copy.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        }
    }
}
