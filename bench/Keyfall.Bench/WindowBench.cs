using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Bench;

/// <summary>
/// Runs the built desktop game in a window under an X display, each run a fresh process over a fresh
/// data folder, all figures from the game's opt-in frame-timing log: start-up to the first frame and
/// to the lobby, the lobby standing under its first dialogs, a self-playing song, and a scripted
/// session (title, lobby, song 1 to its result, back to the lobby). Beside each, in the same run, the
/// floor: a bare MonoGame replay of a frame captured from that very screen, so every figure can be
/// given as a ratio to what drawing the frame costs on this machine at this moment. With another
/// build to compare, the two take turns run by run, so the noise of a shared machine falls on both alike.
/// </summary>
internal static partial class WindowBench
{
    /// <summary>The frame of each screen that is captured for the floor: well after the screen's first pictures and texts.</summary>
    private const int CaptureFrame = 450;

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
        var frames = Path.Combine(Path.GetTempPath(), "keyfall-bench-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(frames);
        try
        {
            using var server = XServer.Ensure(display);
            for (var run = 0; run < runs; run++)
            {
                foreach (var (dll, figures) in builds)
                {
                    var lobbyFrame = Path.Combine(frames, $"lobby-{run}.json");
                    var playFrame = Path.Combine(frames, $"play-{run}.json");
                    if (!MeasureStartUp(dll, display, lobbyFrame, figures)
                        || !MeasureFloor(lobbyFrame, display, figures.LobbyFloor)
                        || !MeasurePlay(dll, display, songNumber, playSeconds, playFrame, figures)
                        || !MeasureFloor(playFrame, display, figures.PlayFloor)
                        || !MeasureSession(dll, display, figures))
                    {
                        return 1;
                    }
                }
                Console.WriteLine($"run {run + 1}/{runs} done");
            }
        }
        finally
        {
            Directory.Delete(frames, recursive: true);
        }
        foreach (var (_, figures) in builds)
        {
            figures.Print(display, songNumber);
        }
        return 0;
    }

    private static Dictionary<string, string> CaptureAt(string scene, string file) => new()
    {
        ["KEYFALL_CAPTURE_FRAME"] = file,
        ["KEYFALL_CAPTURE_AT"] = scene + "@" + CaptureFrame.ToString(CultureInfo.InvariantCulture),
    };

    private static bool MeasureStartUp(string dll, string display, string frameFile, WindowFigures figures)
    {
        using var game = GameProcess.Start(dll, display, Array.Empty<string>(), CaptureAt("Lobby", frameFile));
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
        var lines = TimingLines(game, 3, TimeSpan.FromSeconds(20), "Lobby");
        figures.LobbyFrames.AddRange(lines.Skip(1));
        return WaitForCapture(game, frameFile);
    }

    private static bool MeasurePlay(string dll, string display, int songNumber, double playSeconds, string frameFile, WindowFigures figures)
    {
        var arguments = new[] { "--song", songNumber.ToString(CultureInfo.InvariantCulture), "--autoplay" };
        using var game = GameProcess.Start(dll, display, arguments, CaptureAt("Game", frameFile));
        // The first line of play holds the scene's start; the lines after it are play going on.
        var lines = TimingLines(game, 1 + Math.Max(1, (int)(playSeconds / 5)), TimeSpan.FromSeconds(playSeconds + 30), "Game");
        if (lines.Count < 2)
        {
            Console.Error.WriteLine("a play run logged no frame timing of play; it logged:\n" + game.Output);
            return false;
        }
        figures.PlayStartWorst.Add(lines[0].LongestFrame);
        figures.Play.AddRange(lines.Skip(1));
        figures.PlayWorst.Add(lines.Skip(1).Max(l => l.LongestFrame));
        return WaitForCapture(game, frameFile);
    }

    /// <summary>The floor replaying one captured frame: its first line holds its loading, the next two are its steady figures.</summary>
    private static bool MeasureFloor(string frameFile, string display, List<FrameLine> into)
    {
        using var floor = GameProcess.StartFloor(frameFile, display);
        var lines = TimingLines(floor, 3, TimeSpan.FromSeconds(40), "Floor");
        if (lines.Count < 3)
        {
            Console.Error.WriteLine("the floor logged too few frame timings; it logged:\n" + floor.Output);
            return false;
        }
        into.AddRange(lines.Skip(1));
        return true;
    }

    /// <summary>A fresh player's first minute: every frame from the first through title, lobby, a song, its result and the lobby again.</summary>
    private static bool MeasureSession(string dll, string display, WindowFigures figures)
    {
        using var game = GameProcess.Start(dll, display, new[] { "--preview", "session" });
        var longest = 0d;
        var glyphFrames = 0d;
        var firstPlayDecodes = new List<string>();
        var longFrames = new List<LongFrame>();
        var watch = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(240);
        while (true)
        {
            var next = game.NextLine(limit - watch.Elapsed);
            if (next == null)
            {
                Console.Error.WriteLine("the session did not come back to the lobby; it logged:\n" + game.Output);
                return false;
            }
            var line = next.Value.Line;
            if (line.Contains("preview reached : session", StringComparison.Ordinal))
            {
                break;
            }
            if (FrameLine.Parse(line) is { } timing)
            {
                longest = Math.Max(longest, timing.LongestFrame);
                glyphFrames += timing.GlyphFrames;
            }
            else if (LongFrame.Parse(line) is { } held)
            {
                longest = Math.Max(longest, held.Ms);
                longFrames.Add(held);
            }
            else if (FirstPlayDecodeLine().Match(line) is { Success: true } decode)
            {
                firstPlayDecodes.Add(decode.Groups["clip"].Value);
            }
        }
        figures.SessionLongest.Add(longest);
        figures.SessionLongFrames.Add(longFrames);
        figures.SessionGlyphFrames.Add(glyphFrames);
        figures.SessionFirstPlayDecodes.Add(firstPlayDecodes);
        return true;
    }

    private static List<FrameLine> TimingLines(GameProcess game, int wanted, TimeSpan timeout, string scene)
    {
        var lines = new List<FrameLine>();
        var watch = Stopwatch.StartNew();
        while (lines.Count < wanted && game.NextLine(timeout - watch.Elapsed) is { } next)
        {
            if (FrameLine.Parse(next.Line) is { } line && line.Scene == scene)
            {
                lines.Add(line);
            }
        }
        return lines;
    }

    private static bool WaitForCapture(GameProcess game, string frameFile)
    {
        if (File.Exists(frameFile) || game.WaitFor(CapturedLine(), TimeSpan.FromSeconds(20)) != null)
        {
            return true;
        }
        Console.Error.WriteLine("the game captured no frame for the floor; it logged:\n" + game.Output);
        return false;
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

    [GeneratedRegex(@"frame captured : ")]
    private static partial Regex CapturedLine();

    [GeneratedRegex(@"sound clip decoded on first play : (?<clip>\S+)")]
    private static partial Regex FirstPlayDecodeLine();
}
