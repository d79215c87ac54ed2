using System.Diagnostics;
using Keyfall.Engine;
using Keyfall.Progress;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// Taps shorter than a frame (a touchpad tap, a quick key press) must reach the game: xdotool
/// presses and releases within a few milliseconds, which a once-a-frame poll of the state misses.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class QuickTapTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-tap-").FullName;

    public QuickTapTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("keydown space keyup space")]
    // A first player's start button stands alone in the middle of the start row.
    [InlineData("mousemove --window {0} 270 534 mousedown 1 mouseup 1")]
    public void AQuickTapPressesTheStartButton(string tap)
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        Assert.SkipWhen(!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool)");
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        using (var settings = SqliteSettingsStore.OpenInFolder(data))
        {
            settings.SetBool(PlayerDataManager.KEY_IS_TUTORIAL_SHOWN, true);
        }

        // Song 1's start row, with nobody to play it: a pressed start button ends in a missed first row.
        // The run waits on what the game logs, not on a frame budget, so a busy machine only makes it slower.
        using var game = DesktopRun.Start(_display, new[] { "--data", data, "--song", "1" });
        var window = WaitForWindow(game.Process.Id);
        Assert.False(string.IsNullOrEmpty(window), "the game window did not appear");
        // The song's scene takes touches once it is shown: its pictures and notes are in and its cover has gone.
        Assert.True(game.WaitForLine("scene shown : Game", TimeSpan.FromSeconds(60)), "the song's start row did not appear:\n" + game.Log);
        // Other tests' windows may share the display (no window manager stacks them): this one goes on top, so the click lands on it.
        XDoTool("windowraise " + window);
        XDoTool("windowfocus --sync " + window);
        XDoTool(string.Format(System.Globalization.CultureInfo.InvariantCulture, tap, window));

        Assert.True(game.WaitForLine("game failed at row 0", TimeSpan.FromSeconds(60)), "the tap did not start the song:\n" + game.Log);
    }

    /// <summary>This run's window: other tests' games may have windows of the same name on the display.</summary>
    private string WaitForWindow(int processId)
    {
        for (var i = 0; i < 150; i++)
        {
            var id = XDoTool("search --all --onlyvisible --pid " + processId + " --name ^Keyfall$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(id))
            {
                return id.Trim();
            }
            Thread.Sleep(100);
        }
        return "";
    }

    private string XDoTool(string arguments)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_display.Name is { Length: > 0 })
        {
            start.Environment["DISPLAY"] = _display.Name;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }
}
