using System.Diagnostics;
using System.Text;

namespace Keyfall.Desktop.Tests;

/// <summary>Runs the built desktop executable as a player would start it, and collects what it logged.</summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly StringBuilder _log = new();
    private readonly Process _process;

    private DesktopRun(Process process)
    {
        _process = process;
    }

    public Process Process => _process;

    /// <summary>Raised on the reader's thread with each line the game writes, as it comes.</summary>
    public event Action<string>? LineWritten;

    public string Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    /// <summary>Starts the game; an environment value of null removes the variable (DISPLAY, to run without a display).</summary>
    public static DesktopRun Start(XDisplay display, IEnumerable<string> arguments, IDictionary<string, string?>? environment = null)
    {
        var folder = AppContext.BaseDirectory;
        var executable = Path.Combine(folder, OperatingSystem.IsWindows() ? "Keyfall.Desktop.exe" : "Keyfall.Desktop");
        Assert.True(File.Exists(executable), "the desktop executable was not built: " + executable);
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        if (display.Name is { Length: > 0 })
        {
            start.Environment["DISPLAY"] = display.Name;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        var run = new DesktopRun(Process.Start(start)!);
        run._process.OutputDataReceived += (_, e) => run.Append(e.Data);
        run._process.ErrorDataReceived += (_, e) => run.Append(e.Data);
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    public static (int ExitCode, string Log) Run(XDisplay display, IEnumerable<string> arguments, IDictionary<string, string?>? environment = null)
    {
        using var run = Start(display, arguments, environment);
        return (run.WaitForExit(TimeSpan.FromMinutes(1)), run.Log);
    }

    /// <summary>Waits for the game to exit by itself and returns its exit code; fails the test when it does not.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within " + limit.TotalSeconds + " s; it logged:\n" + Log);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the game has logged a line containing the text; false when it exits or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Log.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Log.Contains(text, StringComparison.Ordinal);
            }
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_log)
        {
            _log.AppendLine(line);
        }
        LineWritten?.Invoke(line);
    }
}
