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
    public const string Usage = "OUT [--langs en,ja,th,ru] [--sizes 540x960,360x640] [--display :N] [--jobs N] [--sheet-only] [--rows a,b] [--sheet FILE]   screenshot tour and its contact sheet";

    private const string EverydayNow = "2026-07-01 12:00";
    private const string ChristmasNow = "2026-12-24 12:00";
    private const string TallSize = "540x1170";
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(5);

    public static int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, new[] { "--langs", "--sizes", "--display", "--jobs", "--rows", "--sheet" }, new[] { "--sheet-only" }, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("tour: " + error);
            return 2;
        }
        if (!options.Int("--jobs", 2, 1, out var jobs, out error))
        {
            Console.Error.WriteLine("tour: " + error);
            return 2;
        }
        var languages = List(options.Text("--langs", "en,ja,th,ru"));
        var sizes = List(options.Text("--sizes", "540x960,360x640"));
        var runs = Plan(languages, sizes);
        var output = Path.GetFullPath(options.File);
        var failed = 0;
        if (!options.Has("--sheet-only"))
        {
            var display = options.Text("--display", Environment.GetEnvironmentVariable("DISPLAY") ?? "");
            if (display.Length == 0)
            {
                Console.Error.WriteLine("tour: no X display: set DISPLAY or give --display :N (an Xvfb is started there if none runs)");
                return 2;
            }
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
                    Interlocked.Increment(ref failed);
                }
            });
        }
        var rows = options.Has("--rows") ? List(options.Text("--rows", "")) : null;
        var sheet = Path.GetFullPath(options.Text("--sheet", Path.Combine(output, "contact-sheet.png")));
        var (width, height, shots) = TourSheet.Draw(sheet, output, runs, rows);
        Console.WriteLine("tour: " + sheet + " (" + width + " x " + height + ", " + shots + " pictures)");
        return failed == 0 ? 0 : 1;
    }

    private static string[] List(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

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
            var standardOut = game.StandardOutput.ReadToEndAsync();
            var standardError = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(RunLimit))
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            File.WriteAllText(Path.Combine(shots, "game.log"), standardOut.Result + standardError.Result);
            var count = File.Exists(Path.Combine(shots, ScreenTour.ListFile)) ? File.ReadAllLines(Path.Combine(shots, ScreenTour.ListFile)).Length : 0;
            var finished = (standardOut.Result + standardError.Result).Contains("tour finished", StringComparison.Ordinal);
            Console.WriteLine($"tour: {run.FolderName}: {count} pictures in {clock.Elapsed.TotalSeconds:0} s" + (finished ? "" : " (the walk did not finish; see game.log)"));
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
