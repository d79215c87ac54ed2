using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>
/// Runs the built desktop game in a window under an X display: start-up times from the process start
/// to the first frame and to the lobby, the lobby standing under its first dialogs, and the frame
/// figures of a self-playing song, all from the game's opt-in frame-timing log. Each run is a fresh
/// process over a fresh data folder. With another build to compare, the two take turns run by run,
/// so the noise of a shared machine falls on both alike.
/// </summary>
internal static partial class WindowBench
{
    public static int Run(int runs, int songNumber, double playSeconds, string display, string? desktop, string? compare)
    {
        var executable = desktop ?? FindDesktop();
        if (executable == null)
        {
            Console.Error.WriteLine("the desktop game is not built beside this bench (dotnet build -c Release Keyfall.slnx)");
            return 1;
        }
        var builds = new List<(string Dll, WindowFigures Figures)>();
        if (compare != null)
        {
            builds.Add((compare, new WindowFigures("compared build " + compare)));
        }
        builds.Add((executable, new WindowFigures("build " + executable)));
        using var server = XServer.Ensure(display);
        for (var run = 0; run < runs; run++)
        {
            foreach (var (dll, figures) in builds)
            {
                if (!MeasureStartUp(dll, display, figures) || !MeasurePlay(dll, display, songNumber, playSeconds, figures))
                {
                    return 1;
                }
            }
            Console.WriteLine($"run {run + 1}/{runs} done");
        }
        foreach (var (_, figures) in builds)
        {
            figures.Print(display, songNumber);
        }
        return 0;
    }

    private static bool MeasureStartUp(string dll, string display, WindowFigures figures)
    {
        using var game = GameProcess.Start(dll, display, Array.Empty<string>());
        var frame = game.WaitFor(FirstFrameLine(), TimeSpan.FromSeconds(30));
        var shown = game.WaitFor(LobbyLine(), TimeSpan.FromSeconds(30));
        if (frame == null || shown == null)
        {
            Console.Error.WriteLine("a start-up run did not reach the lobby; it logged:\n" + game.Output);
            return false;
        }
        figures.FirstFrame.Add(frame.Value.WallMs);
        figures.FirstFrameInside.Add(double.Parse(frame.Value.Match.Groups[1].Value, CultureInfo.InvariantCulture));
        figures.Lobby.Add(shown.Value.WallMs);
        // The first line after the lobby shows holds its building; the next two are the lobby standing.
        for (var line = 0; line < 3; line++)
        {
            var timing = game.WaitFor(TimingLine(), TimeSpan.FromSeconds(15));
            if (timing == null)
            {
                break;
            }
            if (line > 0 && timing.Value.Match.Groups["scene"].Value == "Lobby")
            {
                figures.LobbyFrames.Add(FrameLine.From(timing.Value.Match));
            }
        }
        return true;
    }

    private static bool MeasurePlay(string dll, string display, int songNumber, double playSeconds, WindowFigures figures)
    {
        using var game = GameProcess.Start(dll, display, new[] { "--song", songNumber.ToString(CultureInfo.InvariantCulture), "--autoplay" });
        // The first line of play holds the scene's start; the lines after it are play going on.
        var lines = new List<FrameLine>();
        var wanted = 1 + Math.Max(1, (int)(playSeconds / 5));
        var deadline = TimeSpan.FromSeconds(playSeconds + 30);
        var watch = Stopwatch.StartNew();
        while (lines.Count < wanted && watch.Elapsed < deadline)
        {
            var line = game.WaitFor(TimingLine(), deadline - watch.Elapsed);
            if (line == null)
            {
                break;
            }
            if (line.Value.Match.Groups["scene"].Value == "Game")
            {
                lines.Add(FrameLine.From(line.Value.Match));
            }
        }
        if (lines.Count < 2)
        {
            Console.Error.WriteLine("a play run logged no frame timing of play; it logged:\n" + game.Output);
            return false;
        }
        figures.PlayStartWorst.Add(lines[0].TotalWorst);
        figures.Play.AddRange(lines.Skip(1));
        figures.PlayWorst.Add(lines.Skip(1).Max(l => l.TotalWorst));
        return true;
    }

    private static string? FindDesktop()
    {
        // bench/Keyfall.Bench/bin/CONFIG/TFM/ -> src/Keyfall.Desktop/bin/CONFIG/TFM/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Keyfall.Desktop", "bin", config, tfm, "Keyfall.Desktop.dll");
        return File.Exists(dll) ? dll : null;
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"lobby shown (\d+) ms after start")]
    private static partial Regex LobbyLine();

    [GeneratedRegex(@"frame timing: scene (?<scene>\w*), \d+ frames, update median (?<um>[\d.]+) ms p99 (?<up>[\d.]+), draw median (?<dm>[\d.]+) ms p99 (?<dp>[\d.]+), update\+draw median (?<tm>[\d.]+) ms p99 (?<tp>[\d.]+) worst (?<tw>[\d.]+), allocated (?<b>[\d.]+) B/frame in (?<af>\d+) frames, draw calls median (?<dc>\d+), sprites median (?<sp>\d+)")]
    private static partial Regex TimingLine();
}
