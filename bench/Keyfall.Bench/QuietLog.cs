namespace Keyfall.Bench;

/// <summary>Keeps the game's log lines (standard error) out of the figures while the bench runs; the bench's own lines go to standard output.</summary>
internal sealed class QuietLog : IDisposable
{
    private readonly TextWriter _saved = Console.Error;

    public QuietLog()
    {
        Console.SetError(TextWriter.Null);
    }

    public void Say(string line) => Console.Out.WriteLine(line);

    public void Dispose() => Console.SetError(_saved);
}
