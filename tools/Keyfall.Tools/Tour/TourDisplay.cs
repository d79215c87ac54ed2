using System.Diagnostics;

namespace Keyfall.Tools.Tour;

/// <summary>The X display the tour's windows open on: one already up, or an Xvfb started for the tour and stopped after it.</summary>
internal sealed class TourDisplay : IDisposable
{
    private readonly Process? _server;

    private TourDisplay(Process? server)
    {
        _server = server;
    }

    /// <summary>The display, started when its socket is missing; null when it is not there and Xvfb would not start.</summary>
    public static TourDisplay? Ensure(string display)
    {
        var socket = "/tmp/.X11-unix/X" + display.TrimStart(':').Split('.')[0];
        if (!OperatingSystem.IsLinux() || File.Exists(socket))
        {
            return new TourDisplay(null);
        }
        Process server;
        try
        {
            server = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { display, "-screen", "0", "1280x1280x24", "-nolisten", "tcp" },
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
        }
        if (!File.Exists(socket))
        {
            server.Dispose();
            return null;
        }
        return new TourDisplay(server);
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }
}
