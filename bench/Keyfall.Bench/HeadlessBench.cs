/*
 * Boots a new game for each run, takes it through the same scenarios and collects their samples by
 * scenario name, then prints one table row per name. Each figure is worked out within a run first,
 * and the median is then taken across the runs.
 */
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Bench;

/// <summary>Runs the headless scenarios several times, each on a freshly booted game, and prints the medians over the runs.</summary>
internal static class HeadlessBench
{
    public static int Run(int runs, int songNumber, double playSeconds, bool verbose)
    {
        var rows = new Dictionary<string, List<FrameSamples>>();
        var boots = new List<double>();
        var lobbyHitches = new List<double>();
        using var quiet = QuietLog.Begin();
        for (var run = 0; run < runs; run++)
        {
            var game = HeadlessGame.Boot();
            boots.Add(game.BootMs);
            // The order matters: the dialogs are up only once the lobby is reached, measuring them
            // closes them and clears the way to the list, and gameplay comes last because it
            // leaves the lobby.
            var toLobby = game.RunToLobby();
            lobbyHitches.Add(toLobby.UpdateMax);
            var (opening, standing) = game.MeasureDialogs();
            Keep(rows, opening);
            Keep(rows, standing);
            Keep(rows, game.MeasureLobbyScroll());
            Keep(rows, game.MeasureGameplay(songNumber, warmUpSeconds: 10, measureSeconds: playSeconds));
            Console.Out.WriteLine($"run {run + 1}/{runs} done");
        }
        Console.Out.WriteLine($"headless, {runs} runs, song {songNumber}, {playSeconds:0} s of play after 10 s warm-up; medians over the runs");
        // The first run pays for loading and compiling the game's code, as a player's start does.
        Console.Out.WriteLine($"boot + first frame: {boots[0]:0.0} ms in the first run, {Median(boots.Skip(1)):0.0} ms later; slowest frame on the way to the lobby (it builds the lobby): {lobbyHitches[0]:0.0} ms first, {Median(lobbyHitches.Skip(1)):0.0} ms later");
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,7} {2,10} {3,10} {4,10} {5,10} {6,12} {7,10}", "scenario", "frames", "upd med", "upd p99", "draw med", "draw p99", "bytes/frame", "alloc fr."));
        foreach (var (name, samples) in rows)
        {
            // The p99 columns are medians of each run's p99, not a percentile over all frames
            // pooled: runs of 4, 5 and 20 ms print 5, so one bad run doesn't carry the figure. The
            // casts cut a half that an even number of runs can give, so 10 and 11 allocating
            // frames print as 10.
            Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,7} {2,10:0.000} {3,10:0.000} {4,10:0.000} {5,10:0.000} {6,12:0.0} {7,10}",
                name,
                (int)Median(samples.Select(s => (double)s.Count)),
                Median(samples.Select(s => s.UpdateMedian)),
                Median(samples.Select(s => s.UpdateP99)),
                Median(samples.Select(s => s.DrawMedian)),
                Median(samples.Select(s => s.DrawP99)),
                Median(samples.Select(s => s.BytesPerFrame)),
                (int)Median(samples.Select(s => (double)s.AllocatingFrames))));
        }
        if (verbose)
        {
            foreach (var (name, samples) in rows)
            {
                // Shows the last run only, as earlier ones also carry the cost of first-time
                // loading and compiling, and stops at the first 20 allocating frames of each
                // scenario.
                foreach (var (time, bytes) in samples[^1].Allocating.Take(20))
                {
                    Console.Out.WriteLine($"  {name}: {bytes} B at game time {time:0.000} s");
                }
            }
        }
        Console.Out.WriteLine("times in ms per frame: update = World.Step, draw = the tree walk into the recording renderer");
        return 0;
    }

    /// <summary>
    /// Files the samples under their own name, so a scenario must use the same name in every run to
    /// land in one row.
    /// </summary>
    private static void Keep(Dictionary<string, List<FrameSamples>> rows, FrameSamples samples)
    {
        if (!rows.TryGetValue(samples.Name, out var list))
        {
            rows[samples.Name] = list = new List<FrameSamples>();
        }
        list.Add(samples);
    }

    /// <summary>
    /// Empty input gives 0, so with a single run the "later" figures print as 0.0.
    /// </summary>
    public static double Median(IEnumerable<double> values) => FrameSamples.Percentile(values.ToList(), 0.5);
}
