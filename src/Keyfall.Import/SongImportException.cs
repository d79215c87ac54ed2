namespace Keyfall.Import;

/// <summary>Input that cannot become a song; the message is the one line the tool prints.</summary>
public sealed class SongImportException(ImportProblem problem, string message) : Exception(message)
{
    public SongImportException(string message) : this(ImportProblem.Unplayable, message)
    {
    }

    public ImportProblem Problem { get; } = problem;
}
