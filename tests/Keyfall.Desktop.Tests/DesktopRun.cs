using System.Diagnostics;
using System.Text;

namespace Keyfall.Desktop.Tests;

/// <summary>Runs the built desktop executable as a player would start it, and collects what it logged.</summary>
internal static class DesktopRun
{
    public static (int ExitCode, string Log) Run(XDisplay display, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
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
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var log = new StringBuilder();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(log, e.Data);
        process.ErrorDataReceived += (_, e) => Append(log, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within a minute; it logged:\n" + log);
        }
        process.WaitForExit();
        lock (log)
        {
            return (process.ExitCode, log.ToString());
        }
    }

    private static void Append(StringBuilder log, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (log)
        {
            log.AppendLine(line);
        }
    }
}
