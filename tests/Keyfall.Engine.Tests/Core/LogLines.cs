namespace Keyfall.Engine.Tests;

/// <summary>The log lines written while it listens, from any thread; dispose it to stop listening.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly Func<string, bool>? _keep;

    /// <param name="keep">Which lines to keep (all when null); the others are not recorded.</param>
    public LogLines(Func<string, bool>? keep = null)
    {
        _keep = keep;
        Log.LineWritten += Add;
    }

    /// <summary>The lines heard so far, in order.</summary>
    public string[] Seen
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Dispose() => Log.LineWritten -= Add;

    private void Add(string line)
    {
        if (_keep != null && !_keep(line))
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
