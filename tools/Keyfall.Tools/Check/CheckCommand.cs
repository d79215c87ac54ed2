/*
 * Builds the check command and carries out its run. Both Create overloads lead to one command,
 * whose action settles the folder and hands it to Check; Run drives the same command with the
 * caller's checkers and writers. Check passes one CheckReport through the checkers in list order,
 * and that report both prints the faults and counts them, so the exit code follows from its total.
 */
using System.CommandLine;
using Keyfall.Engine;

namespace Keyfall.Tools.Check;

/// <summary>
/// check [FOLDER]: runs every checker over an assets folder (default: the game's assets), prints each
/// fault, a line per checker and a summary line, and exits 1 when anything is wrong.
/// </summary>
public static class CheckCommand
{
    public static Command Create() => Create(Checkers.All);

    public static Command Create(IReadOnlyList<IAssetChecker> checkers)
    {
        var folderArgument = CommandLineOptions.Optional("FOLDER", "the assets folder (found from here when left out)");
        var command = new Command("check", "check every song, text, table and picture of the assets as a release needs them") { folderArgument };
        // The search for the assets folder runs only when no FOLDER was given.
        command.SetAction(result => Check(result.GetValue(folderArgument) ?? AssetPaths.FindAssetsFolder(), checkers, result.Output(), result.Errors()));
        return command;
    }

    public static int Run(string[] args, IReadOnlyList<IAssetChecker> checkers, TextWriter output, TextWriter errors) =>
        CommandLineOptions.Invoke(Create(checkers), args, output, errors);

    private static int Check(string folder, IReadOnlyList<IAssetChecker> checkers, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.WriteLine("check: no folder " + folder);
            return 1;
        }
        var report = new CheckReport(output);
        var parts = new List<string>();
        foreach (var checker in checkers)
        {
            // The report prints faults while the checker runs, so the checker's own line comes
            // after them.
            var count = checker.Check(folder, report);
            // Faults are looked up by name: a checker must report under the Name it exposes, or
            // its line here shows too few.
            var faults = report.FaultsOf(checker.Name);
            output.WriteLine(checker.Name + ": " + count + " checked, " + faults + (faults == 1 ? " fault" : " faults"));
            parts.Add(checker.Name + " " + count);
        }
        output.WriteLine("check: " + (report.FaultCount == 0 ? "OK" : "FAILED") + ", " + report.FaultCount + (report.FaultCount == 1 ? " fault" : " faults")
            + " (" + string.Join(", ", parts) + ") in " + folder);
        return report.FaultCount == 0 ? 0 : 1;
    }
}
