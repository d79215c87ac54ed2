namespace Keyfall.Tools.Play;

/// <summary>
/// Keeps the game's log lines off standard error while a tool runs game code, so the tool's own
/// output stays what it promises (one line on failure); the lines still reach the log file.
/// </summary>
internal sealed class QuietLog : IDisposable
{
    private readonly TextWriter _saved;

    private QuietLog()
    {
        _saved = Console.Error;
        Console.SetError(TextWriter.Null);
    }

    public static QuietLog Begin() => new();

    public void Dispose() => Console.SetError(_saved);
}
