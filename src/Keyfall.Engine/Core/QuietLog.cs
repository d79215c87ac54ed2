namespace Keyfall.Engine;

/// <summary>
/// Keeps the game's log lines off standard error while a tool or the bench runs game code, so their
/// own output stays what it promises; the lines still reach the log file and the listeners. Quiet
/// spans may overlap (songs measured side by side): standard error comes back when the last ends.
/// </summary>
public sealed class QuietLog : IDisposable
{
    private static readonly object Gate = new();
    private static int _depth;
    private static TextWriter? _saved;

    private QuietLog()
    {
        lock (Gate)
        {
            if (_depth++ == 0)
            {
                _saved = Console.Error;
                Console.SetError(TextWriter.Null);
            }
        }
    }

    public static QuietLog Begin() => new();

    public void Dispose()
    {
        lock (Gate)
        {
            if (--_depth == 0 && _saved != null)
            {
                Console.SetError(_saved);
                _saved = null;
            }
        }
    }
}
