namespace Keyfall.Engine;

/// <summary>
/// The game's log: plain lines to the console and, once a host names one, to a log file.
/// Warnings are marked so they stand out when reading a log after a bug report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    // A line written on a thread that runs a world reaches the listeners of that thread and those of
    // the world its code belongs to (a game stepped on another thread than its listener's), so two
    // games side by side (two tests) never hear each other; a line from a worker thread reaches all.
    private static readonly List<(int Thread, World? World, Action<string> Listener)> Listeners = new();

    /// <summary>Raised for every line (tests and tools listen to check what was reported).</summary>
    public static event Action<string>? LineWritten
    {
        add
        {
            if (value != null)
            {
                lock (Listeners)
                {
                    Listeners.Add((Environment.CurrentManagedThreadId, World.Flowing, value));
                }
            }
        }
        remove
        {
            lock (Listeners)
            {
                var at = Listeners.FindLastIndex(l => l.Listener == value);
                if (at >= 0)
                {
                    Listeners.RemoveAt(at);
                }
            }
        }
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (IOException)
            {
                _file = null;
            }
            catch (UnauthorizedAccessException)
            {
                _file = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
        }
    }

    public static void Info(string line) => Write(line);

    public static void Warn(string line) => Write("WARN " + line);

    private static void Write(string line)
    {
        lock (Gate)
        {
            // A full disk or a closed console must never take the game down with it: the line is
            // dropped there and still reaches the listeners.
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
            }
            try
            {
                _file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ") + line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                DropFile();
            }
        }
        Tell(line);
    }

    private static void Tell(string line)
    {
        var thread = Environment.CurrentManagedThreadId;
        var ownWorld = World.RunsOnThisThread;
        var world = World.Flowing;
        Action<string>[] listeners;
        lock (Listeners)
        {
            if (Listeners.Count == 0)
            {
                return;
            }
            listeners = Listeners.Where(l => !ownWorld || l.Thread == thread || (l.World != null && l.World == world)).Select(l => l.Listener).ToArray();
        }
        foreach (var listener in listeners)
        {
            listener(line);
        }
    }

    /// <summary>Stops writing to a log file that refused a line; what it still buffers is given up.</summary>
    private static void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }
}
