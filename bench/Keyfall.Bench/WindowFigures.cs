/*
 * Collects one build's measurements in lists that WindowBench fills run by run, then prints them
 * all in one call to Print after the last run. Print reduces the lists through the M helpers,
 * while Compare and FrameRate set the game's figure beside the floor's and add a verdict. A missed
 * target only changes the printed text; nothing here throws or alters the exit code for it. Some
 * lists hold one value per run and others several timing lines per run, so their counts differ.
 */
using System.Globalization;

namespace Keyfall.Bench;

/// <summary>
/// What the window runs of one build measured, summed up as medians over the runs, each figure beside
/// the floor's from the same runs and as a ratio to it, with the targets the game holds itself to.
/// </summary>
internal sealed class WindowFigures
{
    /// <summary>
    /// The targets are upper limits on the ratio to the floor, except LongestFrameTargetMs, which
    /// is an absolute 33.3 ms, two frames at 60 a second.
    /// </summary>
    private const double LobbyTarget = 1.3;
    private const double PlayTarget = 1.2;
    private const double LongestFrameTargetMs = 100d / 3d;
    private const double TextureTarget = 2.0;
    private const double ResidentTarget = 1.5;

    public WindowFigures(string build)
    {
        Build = build;
    }

    public string Build { get; }

    /// <summary>
    /// Wall time taken by the bench, one value per run. Every run that goes on adds exactly one, so
    /// Print uses this list's count as the number of runs.
    /// </summary>
    public List<double> FirstFrame { get; } = new();

    public List<double> FirstFrameInside { get; } = new();

    public List<double> Lobby { get; } = new();

    /// <summary>
    /// At most two lines per run: the first timing line after the lobby shows is dropped because it
    /// holds the building of the screen. It can stay empty if the log lines do not come in time.
    /// </summary>
    public List<FrameLine> LobbyFrames { get; } = new();

    /// <summary>
    /// WindowBench passes this list itself to the floor measurement, which appends two lines per
    /// run, so it must stay the same instance.
    /// </summary>
    public List<FrameLine> LobbyFloor { get; } = new();

    /// <summary>
    /// One value per run, from the first timing line of play, which Play and PlayWorst leave out.
    /// </summary>
    public List<double> PlayStartWorst { get; } = new();

    public List<FrameLine> Play { get; } = new();

    public List<double> PlayWorst { get; } = new();

    public List<FrameLine> PlayFloor { get; } = new();

    /// <summary>
    /// One value per session: the largest found in either its timing lines or its long-frame lines.
    /// </summary>
    public List<double> SessionLongest { get; } = new();

    /// <summary>
    /// One inner list per session, empty when no frame was held, so that quiet sessions still count
    /// in the median.
    /// </summary>
    public List<List<LongFrame>> SessionLongFrames { get; } = new();

    public List<double> SessionGlyphFrames { get; } = new();

    /// <summary>Each session's clips that nobody named ahead, decoded on the game thread as they first played.</summary>
    public List<List<string>> SessionFirstPlayDecodes { get; } = new();

    public void Print(string display, int songNumber)
    {
        Console.WriteLine($"== {Build}: window on {display}, {FirstFrame.Count} runs, song {songNumber}; medians over the runs, the floor (a bare MonoGame replay of a frame captured from the same screen) from the same runs");
        Console.WriteLine($"process start to first frame drawn: {M(FirstFrame):0} ms (the game's own figure: {M(FirstFrameInside):0} ms)");
        Console.WriteLine($"process start to lobby shown: {M(Lobby):0} ms (the title stays up for 3 s by design)");
        // A start-up run passes even when it logged no steady lobby lines, so this block may have
        // nothing to show. Play needs no such check, since a run with fewer than two timing lines
        // ends the bench before printing.
        if (LobbyFrames.Count > 0 && LobbyFloor.Count > 0)
        {
            Console.WriteLine($"lobby under its dialogs: draw calls {M(LobbyFrames, l => l.DrawCalls):0}, sprites {M(LobbyFrames, l => l.Sprites):0} (floor {M(LobbyFloor, l => l.DrawCalls):0}, {M(LobbyFloor, l => l.Sprites):0}); {M(LobbyFrames, l => l.BytesPerFrame):0.0} B/frame");
            Compare("lobby update+draw median", LobbyFrames, LobbyFloor, l => l.TotalMedian, "ms", LobbyTarget);
            // Without a target the line shows the ratio but no verdict.
            Compare("lobby update+draw p99", LobbyFrames, LobbyFloor, l => l.TotalP99, "ms", null);
            Console.WriteLine($"  lobby update median {M(LobbyFrames, l => l.UpdateMedian):0.000} ms, draw median {M(LobbyFrames, l => l.DrawMedian):0.000} ms (floor: update median {M(LobbyFloor, l => l.UpdateMedian):0.000} ms, draw median {M(LobbyFloor, l => l.DrawMedian):0.000} ms)");
            FrameRate("lobby", LobbyFrames, LobbyFloor);
            Compare("lobby textures", LobbyFrames, LobbyFloor, l => l.TexturesMB, "MB", TextureTarget);
            Compare("lobby resident memory", LobbyFrames, LobbyFloor, l => l.ResidentMB, "MB", ResidentTarget);
        }
        Console.WriteLine($"play's first 300 frames (the game scene's first pictures and texts): longest frame {M(PlayStartWorst):0.0} ms");
        // Glyphs are summed over all the runs rather than reduced to a median, so even a single
        // late glyph shows.
        Console.WriteLine($"play: draw calls {M(Play, l => l.DrawCalls):0}, sprites {M(Play, l => l.Sprites):0} (floor {M(PlayFloor, l => l.DrawCalls):0}, {M(PlayFloor, l => l.Sprites):0}); {M(Play, l => l.BytesPerFrame):0.0} B/frame in {M(Play, l => l.AllocatingFrames):0} of 300 frames; glyphs rasterised after its first 300 frames: {Play.Sum(l => l.Glyphs):0} in {FirstFrame.Count} runs");
        Compare("play update+draw median", Play, PlayFloor, l => l.TotalMedian, "ms", PlayTarget);
        Compare("play update+draw p99", Play, PlayFloor, l => l.TotalP99, "ms", null);
        Console.WriteLine($"  play update median {M(Play, l => l.UpdateMedian):0.000} ms p99 {M(Play, l => l.UpdateP99):0.000}, draw median {M(Play, l => l.DrawMedian):0.000} ms p99 {M(Play, l => l.DrawP99):0.000} (floor: update median {M(PlayFloor, l => l.UpdateMedian):0.000} ms, draw median {M(PlayFloor, l => l.DrawMedian):0.000} ms); longest frame of a run after the first 300: {M(PlayWorst):0.0} ms");
        FrameRate("play", Play, PlayFloor);
        // Only the game's side takes its maximum here: lines of 100, 120 and 110 MB against a
        // floor median of 60 MB give 120 / 60 = 2.00x.
        Compare("play textures (most held)", Play, PlayFloor, l => l.TexturesMB, "MB", TextureTarget, most: true);
        Compare("play resident memory (most held)", Play, PlayFloor, l => l.ResidentMB, "MB", ResidentTarget, most: true);
        PrintSession();
    }

    private void PrintSession()
    {
        // The session has no floor run of its own, so this is the median of the longest frames in
        // the lobby and play floor lines together.
        var floorLongest = M(LobbyFloor.Concat(PlayFloor).Select(l => l.LongestFrame));
        var longest = M(SessionLongest);
        Console.WriteLine($"session (title, lobby, song 1 to its result, lobby): longest frame {longest:0.0} ms (floor's longest {floorLongest:0.0} ms, {Ratio(longest, floorLongest)}); {Verdict(longest, LongestFrameTargetMs, "ms")}");
        var perSession = SessionLongFrames.Count == 0 ? 0d : M(SessionLongFrames.Select(s => (double)s.Count));
        var all = SessionLongFrames.SelectMany(s => s).ToList();
        // A 40 ms frame with 3 ms of update and 5 ms of draw counts as held, as 8 is under 16.7;
        // with 12 and 9 it counts as the game's own.
        var held = all.Count(f => f.HeldByTheMachine);
        Console.WriteLine($"  frames over {LongestFrameTargetMs:0.0} ms: {perSession:0} per session; of all {all.Count} in {SessionLongFrames.Count} runs, {all.Count - held} by the game's own update and draw (over one frame's 16.7 ms) and {held} held with less work than that (the machine or the driver)");
        foreach (var frame in all.OrderByDescending(f => f.Ms).Take(8))
        {
            Console.WriteLine($"    {frame}");
        }
        Console.WriteLine($"  frames that rasterised glyphs: {M(SessionGlyphFrames):0} per session (each screen's first frames make their texts' glyphs)");
        // Names are merged over all sessions while the count is a median per session, so sessions
        // with clips a, b and a, c print 2 per session but three names.
        var decodes = SessionFirstPlayDecodes.SelectMany(s => s).Distinct().ToList();
        Console.WriteLine($"  sounds decoded on first play: {M(SessionFirstPlayDecodes.Select(s => (double)s.Count)):0} per session{(decodes.Count == 0 ? "" : " (" + string.Join(", ", decodes) + ")")}");
    }

    /// <summary>
    /// The target is checked against the ratio, not the value: 2.5 ms over a floor of 2.0 ms is
    /// 1.25x, which holds a target of 1.3 and misses one of 1.2 by 0.05x.
    /// </summary>
    private static void Compare(string what, List<FrameLine> game, List<FrameLine> floor, Func<FrameLine, double> figure, string unit, double? target, bool most = false)
    {
        // DefaultIfEmpty keeps Max from throwing on an empty list and gives the same 0 as M does.
        var value = most ? game.Select(figure).DefaultIfEmpty(0d).Max() : M(game, figure);
        var floorValue = M(floor, figure);
        var verdict = target is { } t ? "; " + Verdict(value / floorValue, t, "x") : "";
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.000} {2} (floor {3:0.000} {2}, {4}){5}", what, value, unit, floorValue, Ratio(value, floorValue), verdict));
    }

    /// <summary>
    /// Higher is better here, so the check is a difference and not a ratio: against a floor of 60.0
    /// fps, 59.2 holds and 58.4 misses by 1.6.
    /// </summary>
    private static void FrameRate(string what, List<FrameLine> game, List<FrameLine> floor)
    {
        var fps = M(game, l => l.Fps);
        var floorFps = M(floor, l => l.Fps);
        // "At the floor's rate": within one frame a second of it.
        var verdict = fps >= floorFps - 1d ? "target (the floor's rate) holds" : string.Format(CultureInfo.InvariantCulture, "misses the floor's rate by {0:0.0} fps", floorFps - fps);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} frame rate: {1:0.0} fps (floor {2:0.0} fps); {3}", what, fps, floorFps, verdict));
    }

    /// <summary>
    /// M gives 0 for a floor without lines, and that is worded as "no floor" instead of being
    /// divided by.
    /// </summary>
    private static string Ratio(double value, double floor) => floor > 0d ? string.Format(CultureInfo.InvariantCulture, "{0:0.00}x", value / floor) : "no floor";

    /// <summary>
    /// A value equal to the target holds. With a unit of ms, 40 against 33.33 reads as missed by
    /// 6.67 ms.
    /// </summary>
    private static string Verdict(double value, double target, string unit) => value <= target
        ? string.Format(CultureInfo.InvariantCulture, "target {0:0.##}{1} holds", target, unit == "x" ? "x" : " " + unit)
        : string.Format(CultureInfo.InvariantCulture, "target {0:0.##}{1} missed by {2:0.##}{1}", target, unit == "x" ? "x" : " " + unit, value - target);

    /// <summary>
    /// An empty sequence gives 0 without reaching Median. The values are enumerated more than once,
    /// so pass only sequences that can be repeated.
    /// </summary>
    private static double M(IEnumerable<double> values) => values.Any() ? HeadlessBench.Median(values) : 0d;

    /// <summary>
    /// The median is over lines, not runs, so a run that logged more lines weighs more.
    /// </summary>
    private static double M(List<FrameLine> lines, Func<FrameLine, double> figure) => M(lines.Select(figure));
}
