using System.Diagnostics;
using System.Net.Sockets;

namespace Keyfall.Bench;

/// <summary>The X display the window runs on: used when it is already up, else an Xvfb started here and stopped at the end.</summary>
internal sealed class XServer : IDisposable
{
    private readonly Process? _started;

    private XServer(Process? started)
    {
        _started = started;
    }

    public static XServer Ensure(string display)
    {
        var socket = "/tmp/.X11-unix/X" + display.TrimStart(':');
        if (Answers(socket))
        {
            return new XServer(null);
        }
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(display);
        start.ArgumentList.Add("-screen");
        start.ArgumentList.Add("0");
        start.ArgumentList.Add("1280x1024x24");
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var watch = Stopwatch.StartNew();
        while (!Answers(socket) && watch.ElapsedMilliseconds < 10_000)
        {
            Thread.Sleep(50);
        }
        return new XServer(process);
    }

    /// <summary>Whether a server listens on the socket: one that was killed leaves its socket file behind.</summary>
    private static bool Answers(string socket)
    {
        if (!File.Exists(socket))
        {
            return false;
        }
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_started is { HasExited: false })
        {
            _started.Kill();
            _started.WaitForExit(5_000);
        }
        _started?.Dispose();
    }
}
