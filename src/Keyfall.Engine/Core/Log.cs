namespace Keyfall.Engine;

/// <summary>
/// The game's log: plain lines to the console and, once a host names one, to a log file.
/// Warnings are marked so they stand out when reading a log after a bug report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line; tests listen to check what was reported.</summary>
    public static event Action<string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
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
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string line) => Write(line);

    public static void Warn(string line) => Write("WARN " + line);

    private static void Write(string line)
    {
        lock (Gate)
        {
            Console.Error.WriteLine(line);
            _file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ") + line);
        }
        LineWritten?.Invoke(line);
    }
}
