using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>
/// Runs the built desktop game in a window under an X display: start-up times from the process start
/// to the first frame and to the lobby, and the frame figures of a self-playing song from the game's
/// opt-in frame-timing log. Each run is a fresh process over a fresh data folder.
/// </summary>
internal static partial class WindowBench
{
    public static int Run(int runs, int songNumber, double playSeconds, string display, string? desktop)
    {
        var executable = desktop ?? FindDesktop();
        if (executable == null)
        {
            Console.Error.WriteLine("the desktop game is not built beside this bench (dotnet build -c Release Keyfall.slnx)");
            return 1;
        }
        using var server = XServer.Ensure(display);
        var firstFrame = new List<double>();
        var firstFrameInside = new List<double>();
        var lobby = new List<double>();
        var plays = new List<FrameLine>();
        var worst = new List<double>();
        var starts = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            using (var game = GameProcess.Start(executable, display, Array.Empty<string>()))
            {
                var frame = game.WaitFor(FirstFrameLine(), TimeSpan.FromSeconds(30));
                var shown = game.WaitFor(LobbyLine(), TimeSpan.FromSeconds(30));
                if (frame == null || shown == null)
                {
                    Console.Error.WriteLine("start-up run " + (run + 1) + " did not reach the lobby; it logged:\n" + game.Output);
                    return 1;
                }
                firstFrame.Add(frame.Value.WallMs);
                firstFrameInside.Add(double.Parse(frame.Value.Match.Groups[1].Value, CultureInfo.InvariantCulture));
                lobby.Add(shown.Value.WallMs);
            }
            using (var game = GameProcess.Start(executable, display, new[] { "--song", songNumber.ToString(CultureInfo.InvariantCulture), "--autoplay" }))
            {
                // The first line of play holds the scene's warm-up; the lines after it are steady play.
                var seen = 0;
                var deadline = TimeSpan.FromSeconds(playSeconds + 30);
                var watch = Stopwatch.StartNew();
                while (seen < 1 + Math.Max(1, (int)(playSeconds / 5)) && watch.Elapsed < deadline)
                {
                    var line = game.WaitFor(TimingLine(), deadline - watch.Elapsed);
                    if (line == null)
                    {
                        break;
                    }
                    if (line.Value.Match.Groups["scene"].Value != "Game")
                    {
                        continue;
                    }
                    seen++;
                    if (seen > 1)
                    {
                        plays.Add(FrameLine.From(line.Value.Match));
                    }
                    else
                    {
                        starts.Add(FrameLine.From(line.Value.Match).TotalWorst);
                    }
                }
                if (seen < 2)
                {
                    Console.Error.WriteLine("play run " + (run + 1) + " logged no frame timing of play; it logged:\n" + game.Output);
                    return 1;
                }
                worst.Add(plays.Skip(plays.Count - (seen - 1)).Max(p => p.TotalWorst));
            }
            Console.WriteLine($"run {run + 1}/{runs} done");
        }
        Console.WriteLine($"window on {display}, {runs} runs, song {songNumber}; medians over the runs (play: over {plays.Count} lines of 300 frames)");
        Console.WriteLine($"process start to first frame drawn: {HeadlessBench.Median(firstFrame):0} ms (the game's own figure: {HeadlessBench.Median(firstFrameInside):0} ms)");
        Console.WriteLine($"process start to lobby shown: {HeadlessBench.Median(lobby):0} ms (the title stays up for 3 s by design)");
        Console.WriteLine($"play's first 300 frames (the game scene's first pictures and texts): worst frame median {HeadlessBench.Median(starts):0.0} ms");
        Console.WriteLine($"play update:      median {HeadlessBench.Median(plays.Select(p => p.UpdateMedian)):0.000} ms, p99 {HeadlessBench.Median(plays.Select(p => p.UpdateP99)):0.000} ms");
        Console.WriteLine($"play draw:        median {HeadlessBench.Median(plays.Select(p => p.DrawMedian)):0.000} ms, p99 {HeadlessBench.Median(plays.Select(p => p.DrawP99)):0.000} ms");
        Console.WriteLine($"play update+draw: median {HeadlessBench.Median(plays.Select(p => p.TotalMedian)):0.000} ms, p99 {HeadlessBench.Median(plays.Select(p => p.TotalP99)):0.000} ms; worst frame of each run, median {HeadlessBench.Median(worst):0.0} ms");
        Console.WriteLine($"play allocation:  {HeadlessBench.Median(plays.Select(p => p.BytesPerFrame)):0.0} B/frame, in {HeadlessBench.Median(plays.Select(p => p.AllocatingFrames)):0} of 300 frames");
        Console.WriteLine($"play draw calls:  median {HeadlessBench.Median(plays.Select(p => p.DrawCalls)):0} per frame, {HeadlessBench.Median(plays.Select(p => p.Sprites)):0} sprites");
        return 0;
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

    private readonly record struct FrameLine(double UpdateMedian, double UpdateP99, double DrawMedian, double DrawP99, double TotalMedian, double TotalP99, double TotalWorst, double BytesPerFrame, double AllocatingFrames, double DrawCalls, double Sprites)
    {
        public static FrameLine From(Match m)
        {
            double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
            return new FrameLine(D("um"), D("up"), D("dm"), D("dp"), D("tm"), D("tp"), D("tw"), D("b"), D("af"), D("dc"), D("sp"));
        }
    }
}
