using System.Diagnostics;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one the session has, else an Xvfb of our own on :101
/// (or, when that number is taken, one Xvfb picks), stopped when the tests are done.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const string PreferredDisplay = ":101";
    private readonly Process? _server;

    public XDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            Name = "";
            return;
        }
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        var started = Start(xvfb, PreferredDisplay) ?? StartOnFreeNumber(xvfb);
        if (started == null)
        {
            SkipReason = "Xvfb is installed but did not start a display";
            return;
        }
        (_server, Name) = started.Value;
    }

    /// <summary>The DISPLAY value for child processes; null when there is none.</summary>
    public string? Name { get; }

    /// <summary>Why the window tests cannot run here, or null.</summary>
    public string? SkipReason { get; }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
            _server.Dispose();
        }
    }

    private static (Process, string)? Start(string xvfb, string display)
    {
        var number = display.TrimStart(':');
        var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Ready once the lock names this server and its socket is there; a server already on the
        // number makes ours exit, and a stale socket from a killed one is not taken for ready.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited)
            {
                server.Dispose();
                return null;
            }
            if (LockOwner(number) == server.Id && File.Exists("/tmp/.X11-unix/X" + number))
            {
                return (server, display);
            }
            Thread.Sleep(20);
        }
        Stop(server);
        return null;
    }

    private static int LockOwner(string number)
    {
        try
        {
            return int.TryParse(File.ReadAllText("/tmp/.X" + number + "-lock").Trim(), out var pid) ? pid : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    /// <summary>Asks the server to end (so it removes its lock and socket), killing it if it will not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }
        _ = kill(server.Id, 15);
        if (!server.WaitForExit(5000))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static (Process, string)? StartOnFreeNumber(string xvfb)
    {
        var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(read.Result, out var number))
        {
            Stop(server);
            server.Dispose();
            return null;
        }
        return (server, ":" + number);
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "Desktop window";
}
