using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>One run of the desktop game over a fresh data folder (or of the bench's floor), its log lines read as they come with the wall time since launch.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string? _dataFolder;
    private readonly Stopwatch _sinceLaunch;
    private readonly BlockingCollection<(string Line, double WallMs)> _lines = new();
    private readonly StringBuilder _output = new();

    private GameProcess(Process process, string? dataFolder, Stopwatch sinceLaunch)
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

    public static GameProcess Start(string desktopDll, string display, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "keyfall-bench-" + Guid.NewGuid().ToString("N"));
        var all = new List<string> { "--data", data };
        all.AddRange(arguments);
        return Launch(desktopDll, display, all, data, environment);
    }

    /// <summary>The floor: this bench's own replay of a captured frame, in a window of its own.</summary>
    public static GameProcess StartFloor(string frameFile, string display)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Keyfall.Bench.dll");
        return Launch(bench, display, new[] { "floor", "--frame", frameFile }, null, null);
    }

    private static GameProcess Launch(string dll, string display, IEnumerable<string> arguments, string? data, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["KEYFALL_FRAME_TIMING"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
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
        while (NextLine(timeout - watch.Elapsed) is { } item)
        {
            var match = pattern.Match(item.Line);
            if (match.Success)
            {
                return (match, item.WallMs);
            }
        }
        return null;
    }

    /// <summary>The next line logged, with the wall time it arrived at; null when the time runs out or the game ends.</summary>
    public (string Line, double WallMs)? NextLine(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (_lines.TryTake(out var item, TimeSpan.FromMilliseconds(100)))
            {
                return item;
            }
            if (_process.HasExited && _lines.Count == 0)
            {
                return null;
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
        if (_dataFolder == null)
        {
            return;
        }
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Already gone, or still held by a process being torn down: a temporary folder either way.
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
