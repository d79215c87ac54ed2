using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>One run of the desktop game over a fresh data folder, its log lines read as they come with the wall time since launch.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataFolder;
    private readonly Stopwatch _sinceLaunch;
    private readonly BlockingCollection<(string Line, double WallMs)> _lines = new();
    private readonly StringBuilder _output = new();

    private GameProcess(Process process, string dataFolder, Stopwatch sinceLaunch)
    {
        _process = process;
        _dataFolder = dataFolder;
        _sinceLaunch = sinceLaunch;
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public static GameProcess Start(string desktopDll, string display, IEnumerable<string> arguments)
    {
        var data = Path.Combine(Path.GetTempPath(), "keyfall-bench-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(desktopDll)!,
        };
        start.ArgumentList.Add(desktopDll);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["KEYFALL_FRAME_TIMING"] = "1";
        var watch = Stopwatch.StartNew();
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var run = new GameProcess(process, data, watch);
        process.OutputDataReceived += (_, e) => run.Take(e.Data);
        process.ErrorDataReceived += (_, e) => run.Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>The next line matching the pattern, with the wall time it arrived at; null when the time runs out or the game ends.</summary>
    public (Match Match, double WallMs)? WaitFor(Regex pattern, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (!_lines.TryTake(out var item, TimeSpan.FromMilliseconds(100)))
            {
                if (_process.HasExited && _lines.Count == 0)
                {
                    return null;
                }
                continue;
            }
            var match = pattern.Match(item.Line);
            if (match.Success)
            {
                return (match, item.WallMs);
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Take(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
        }
        _lines.Add((line, _sinceLaunch.Elapsed.TotalMilliseconds));
    }
}
