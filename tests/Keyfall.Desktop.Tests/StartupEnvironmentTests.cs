/*
 * Starts the real game under a faulty environment and judges it from outside, by exit code, log
 * text and the files it leaves. DesktopRun.Run plays a game to its end, while DesktopRun.Start
 * keeps one alive beside the test. The data folder test also opens the settings store directly,
 * before the run to plant progress and after it to prove that the progress survived.
 */
using Keyfall.Engine;
using Keyfall.Engine.Tests;

namespace Keyfall.Desktop.Tests;

/// <summary>The machine's own faults at start: no display, a second game on the same folder, a disk that is full or read-only.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StartupEnvironmentTests : IDisposable
{
    private readonly XDisplay _display;
    /// <summary>
    /// The space and the non-ASCII letter put such a path through the game's own argument and file
    /// handling. xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-start ü-").FullName;

    public StartupEnvironmentTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsWithAnError()
    {
        // The shared display's skip reason is not consulted here, because this run needs no
        // display.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the display comes from DISPLAY or WAYLAND_DISPLAY on Linux only");
        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", Path.Combine(_folder, "data") }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(exitCode == 2, "exit code " + exitCode + ":\n" + log);
        Assert.Contains("no display to open the window on", log);
    }

    [Fact]
    public void WithoutAnAudioDeviceASongPlaysSilentlyAfterOneWarning()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var shot = Path.Combine(_folder, "silent.png");
        // No output driver by that name: OpenAL Soft finds no device at all.
        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", Path.Combine(_folder, "data"), "--song", "1", "--autoplay", "--screenshot", shot, "--frames", "400" },
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        Assert.True(exitCode == 0, "exit code " + exitCode + ":\n" + log);
        // Exactly one line may match, so a warning repeated for each sound would fail the test.
        Assert.Single(log.Split('\n'), line => line.Contains("no audio device, the game will be silent"));
        Assert.Contains("scene shown : Game", log);
        Assert.True(File.Exists(shot), log);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndLeavesTheFirstPlaying()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        var data = Path.Combine(_folder, "shared data");
        using var first = DesktopRun.Start(_display, new[] { "--data", data });
        // The second game starts only once the first has reached the lobby; started together,
        // either one could get the folder first.
        Assert.True(first.WaitForLine("lobby shown", TimeSpan.FromSeconds(30)), "the first game did not reach the lobby:\n" + first.Log);

        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", data, "--screenshot", Path.Combine(_folder, "second.png"), "--frames", "5" });

        Assert.True(exitCode == 3, "exit code " + exitCode + ":\n" + log);
        Assert.Contains("already running with the data folder " + data, log);
        // No screenshot may exist: the second game has to give up before it draws its frames.
        Assert.False(File.Exists(Path.Combine(_folder, "second.png")));
        Assert.False(first.Process.HasExited);
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void ADataFolderThatCannotBeWrittenStillPlaysWithTheStoredProgressAndKeepsTheFile(string fault)
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        using var disk = ScratchDisk.Mount(4096);
        var data = Path.Combine(disk.Folder, "Keyfall data");
        Directory.CreateDirectory(data);
        // The store is closed before the fault is set, so the planted values are on the disk by
        // then.
        using (var store = SqliteSettingsStore.OpenInFolder(data))
        {
            store.SetInt("JewelCount", 5000);
            store.SetIntArray("ListHighestScore", Enumerable.Range(1, 150).ToArray());
        }
        if (fault == "full")
        {
            disk.Fill();
        }
        else
        {
            disk.MakeReadOnly(true);
        }

        // The screenshot goes to the ordinary temporary folder, not the faulty disk, so it can be
        // written whichever fault is set.
        var (exitCode, log) = DesktopRun.Run(_display, new[] { "--data", data, "--screenshot", Path.Combine(_folder, "shot.png"), "--frames", "60" });

        Assert.True(exitCode == 0, "exit code " + exitCode + ":\n" + log);
        Assert.Contains("settings cannot be saved", log);
        Assert.True(File.Exists(Path.Combine(_folder, "shot.png")), log);
        // A store taken for damaged is moved aside under a name containing this word; a disk that
        // refuses writes must not be mistaken for a broken file.
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains("damaged"));
        // The fault is lifted before the store is opened again, so the checks below judge the file
        // and not the disk.
        if (fault == "full")
        {
            disk.Free();
        }
        else
        {
            disk.MakeReadOnly(false);
        }
        // Declared after the disk, so it is disposed first and the store is closed before the
        // scratch disk goes.
        using var kept = SqliteSettingsStore.OpenInFolder(data);
        Assert.Null(kept.RecoveredFrom);
        Assert.Equal(5000, kept.GetInt("JewelCount"));
        Assert.Equal(150, kept.GetIntArray("ListHighestScore").Length);
    }
}
