namespace Keyfall.Tools.Play;

/// <summary>
/// Keeps the game's log lines off standard error while a tool runs game code, so the tool's own
/// output stays what it promises (one line on failure); the lines still reach the log file. Quiet
/// spans may overlap (songs measured side by side): standard error comes back when the last ends.
/// </summary>
internal sealed class QuietLog : IDisposable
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
