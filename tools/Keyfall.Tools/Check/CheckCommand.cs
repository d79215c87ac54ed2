using Keyfall.Engine;

namespace Keyfall.Tools.Check;

/// <summary>
/// check [FOLDER]: runs every checker over an assets folder (default: the game's assets), prints each
/// fault, a line per checker and a summary line, and exits 1 when anything is wrong.
/// </summary>
public static class CheckCommand
{
    public const string Usage = "[FOLDER]";

    public static int Run(string[] args) => Run(args, Checkers.All, Console.Out, Console.Error);

    public static int Run(string[] args, IReadOnlyList<IAssetChecker> checkers, TextWriter output, TextWriter errors)
    {
        if (args.Length > 1)
        {
            errors.WriteLine("check: one folder at most; usage: check " + Usage);
            return 2;
        }
        var folder = args.Length == 1 ? args[0] : AssetPaths.FindAssetsFolder();
        if (!Directory.Exists(folder))
        {
            errors.WriteLine("check: no folder " + folder);
            return 1;
        }
        var report = new CheckReport(output);
        var parts = new List<string>();
        foreach (var checker in checkers)
        {
            var count = checker.Check(folder, report);
            var faults = report.FaultsOf(checker.Name);
            output.WriteLine(checker.Name + ": " + count + " checked, " + faults + (faults == 1 ? " fault" : " faults"));
            parts.Add(checker.Name + " " + count);
        }
        output.WriteLine("check: " + (report.FaultCount == 0 ? "OK" : "FAILED") + ", " + report.FaultCount + (report.FaultCount == 1 ? " fault" : " faults")
            + " (" + string.Join(", ", parts) + ") in " + folder);
        return report.FaultCount == 0 ? 0 : 1;
    }
}
