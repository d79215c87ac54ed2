namespace Keyfall.Tools.Check;

/// <summary>The faults found by the checkers, printed as they come: "checker: subject: what is wrong".</summary>
public sealed class CheckReport(TextWriter output)
{
    private readonly Dictionary<string, int> _byChecker = new(StringComparer.Ordinal);

    public int FaultCount { get; private set; }

    public int FaultsOf(string checker) => _byChecker.GetValueOrDefault(checker);

    public void Fault(string checker, string subject, string message)
    {
        FaultCount++;
        _byChecker[checker] = FaultsOf(checker) + 1;
        output.WriteLine(checker + ": " + subject + ": " + message);
    }
}
