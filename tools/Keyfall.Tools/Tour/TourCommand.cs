/*
 * Turns the tour's options into a list of runs, starts one game process per run and then has the
 * contact sheet drawn from what the games left on disk. Create binds the options to Tour, which
 * makes sure of a display, sends the runs from Plan through Walk in parallel and calls
 * TourSheet.Draw. The sheet gets the same list of runs and finds the pictures through their folder
 * names, so it is drawn after the last walk has ended. A failed walk does not stop the others or
 * the sheet; it only turns the exit code to 1.
 */
using System.CommandLine;
using Keyfall.Engine;
using System.Diagnostics;
using Keyfall.Frame;

namespace Keyfall.Tools.Tour;

/// <summary>
/// tour OUT [--langs en,ja,th,ru] [--sizes 540x960,360x640] [--display :N] [--jobs N] [--sheet-only] [--rows a,b] [--sheet FILE]:
/// starts the game once per language and window size and lets it walk a fresh player through every
/// screen, again at Christmas and once in a tall window, then lays every picture on OUT/contact-sheet.png
/// (a row per screen, a column per language and size). --sheet-only redraws the sheet from the pictures
/// already in OUT; --rows limits the sheet to the named screens; --sheet names another file for it.
/// </summary>
internal static class TourCommand
{
    private const string EverydayNow = "2026-07-01 12:00";
    private const string ChristmasNow = "2026-12-24 12:00";
    private const string TallSize = "540x1170";
    /// <summary>
    /// Applies to each walk by itself, not to the whole tour; Walk kills a game that is still
    /// running after it.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(15);

    public static Command Create()
    {
        var outArgument = CommandLineOptions.Needed("OUT", "the folder for the pictures and the sheet");
        var languages = CommandLineOptions.List("--langs", "the languages to walk in (en,ja,th,ru by default)");
        var sizes = CommandLineOptions.List("--sizes", "the window sizes to walk at (540x960,360x640 by default)");
        var display = CommandLineOptions.Text("--display", "the X display the windows open on (DISPLAY by default; an Xvfb is started there if none runs)");
        var jobs = CommandLineOptions.Int("--jobs", "how many games walk at once", 2, min: 1, max: 8);
        var sheetOnly = CommandLineOptions.Flag("--sheet-only", "redraw the sheet from the pictures already in OUT");
        var rows = CommandLineOptions.List("--rows", "draw only these screens on the sheet");
        var sheet = CommandLineOptions.Text("--sheet", "the sheet to write (OUT/contact-sheet.png by default)");
        var command = new Command("tour", "screenshot tour of every screen and its contact sheet") { outArgument, languages, sizes, display, jobs, sheetOnly, rows, sheet };
        // The display argument carries three cases: null for --sheet-only, so no game starts; an
        // empty string when neither --display nor DISPLAY names one, which Tour refuses; otherwise
        // the display to use. An empty --rows list becomes null, which means no filter.
        command.SetAction(result => Tour(
            Path.GetFullPath(result.GetValue(outArgument)!),
            Plan(OrDefault(result.GetValue(languages), "en", "ja", "th", "ru"), OrDefault(result.GetValue(sizes), "540x960", "360x640")),
            result.GetValue(sheetOnly) ? null : result.GetValue(display) ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "",
            result.GetValue(jobs),
            result.GetValue(rows) is { Length: > 0 } only ? only : null,
            result.GetValue(sheet)));
        return command;
    }

    private static string[] OrDefault(string[]? given, params string[] fallback) => given is { Length: > 0 } ? given : fallback;

    /// <summary>Walks every run (unless <paramref name="display"/> is null: the sheet only) and draws the sheet.</summary>
    private static int Tour(string output, List<TourRun> runs, string? display, int jobs, string[]? rows, string? sheetFile)
    {
        var failed = 0;
        if (display != null)
        {
            if (display.Length == 0)
            {
                Console.Error.WriteLine("tour: no X display: set DISPLAY or give --display :N (an Xvfb is started there if none runs)");
                return 1;
            }
            // Held until the parallel walks are done. Leaving this block stops an Xvfb that Ensure
            // started, while a display that was already up keeps running.
            using var server = TourDisplay.Ensure(display);
            if (server == null)
            {
                Console.Error.WriteLine("tour: no X display at " + display + " and Xvfb could not start one");
                return 1;
            }
            Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
            {
                if (!Walk(run, output, display))
                {
                    // Walks end on several threads, and a plain increment could lose a count.
                    Interlocked.Increment(ref failed);
                }
            });
        }
        var sheet = Path.GetFullPath(sheetFile ?? Path.Combine(output, "contact-sheet.png"));
        // With --sheet-only the runs serve only to locate folders, so --langs and --sizes must
        // name the combinations whose pictures are to be shown.
        var (width, height, shots) = TourSheet.Draw(sheet, output, runs, rows);
        Console.WriteLine("tour: " + sheet + " (" + width + " x " + height + ", " + shots + " pictures)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives two runs for each language and size and one tall run at the end: the defaults make 4 x
    /// 2 x 2 + 1 = 17 runs in 8 columns. The everyday and Christmas runs share a column; the prefix
    /// keeps their rows and folders apart, as in en-540x960 and en-540x960-christmas. TourSheet
    /// takes its row order from this list.
    /// </summary>
    internal static List<TourRun> Plan(IReadOnlyList<string> languages, IReadOnlyList<string> sizes)
    {
        var runs = new List<TourRun>();
        foreach (var language in languages)
        {
            foreach (var size in sizes)
            {
                var column = language + " " + size;
                runs.Add(new TourRun(language, size, EverydayNow, ShortWalk: false, "", column));
                runs.Add(new TourRun(language, size, ChristmasNow, ShortWalk: true, "christmas-", column));
            }
        }
        if (languages.Count > 0 && sizes.Count > 0)
        {
            // The tall run is placed in the first column, "en 540x960" by default, instead of
            // widening the sheet by a column for its few rows. The check above keeps the [0]
            // lookups valid when a list is empty.
            runs.Add(new TourRun(languages[0], TallSize, EverydayNow, ShortWalk: true, "tall-", languages[0] + " " + sizes[0]));
        }
        return runs;
    }

    /// <summary>Starts the game for one run with a fresh data folder and waits for its walk to end.</summary>
    private static bool Walk(TourRun run, string output, string display)
    {
        var shots = Path.Combine(output, run.FolderName);
        if (Directory.Exists(shots))
        {
            // Pictures and the list of an earlier tour go first, or a walk that ends early would
            // leave them to be counted and drawn as its own.
            Directory.Delete(shots, recursive: true);
        }
        Directory.CreateDirectory(shots);
        var data = Directory.CreateTempSubdirectory("keyfall-tour-").FullName;
        var executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Keyfall.Desktop.exe" : "Keyfall.Desktop");
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var argument in run.Arguments(data, shots))
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        try
        {
            using var game = Process.Start(start)!;
            // Both streams are read while the game runs. Left unread, a full pipe would block the
            // game until the time limit.
            var standardOut = game.StandardOutput.ReadToEndAsync();
            var standardError = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(RunLimit))
            {
                game.Kill(entireProcessTree: true);
                // Kill does not wait for the end, and ExitCode can be read only after the process
                // has exited. A killed walk still gets its log and its picture count below.
                game.WaitForExit();
            }
            File.WriteAllText(Path.Combine(shots, "game.log"), standardOut.Result + standardError.Result);
            var count = File.Exists(Path.Combine(shots, ScreenTour.ListFile)) ? File.ReadAllLines(Path.Combine(shots, ScreenTour.ListFile)).Length : 0;
            var finished = (standardOut.Result + standardError.Result).Contains("tour finished", StringComparison.Ordinal);
            Console.WriteLine($"tour: {run.FolderName}: {count} pictures in {clock.Elapsed.TotalSeconds:0} s" + (finished ? "" : " (the walk did not finish; see game.log)"));
            // Both signs are needed: the words "tour finished" in the output and exit code 0. A
            // game that closes early with code 0 counts as failed.
            return finished && game.ExitCode == 0;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("tour: " + run.FolderName + ": the game did not start: " + ex.Message);
            return false;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
