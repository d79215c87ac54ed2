/*
 * Builds one command that plays two roles. Without --worker it drives the run: FuzzWorkers starts
 * this tool again as workers, each for a range of file numbers, and every outcome they report is
 * tallied, then summed up in a report and an exit code. With --worker it handles its range itself,
 * probing one mutated file after another and printing a line for each. Both roles rebuild a file
 * from the seed and its number alone, so no file content passes between processes; that holds only
 * while both read the same song files in the same order.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Tools.Fuzz;

/// <summary>
/// fuzz-songs [--count N] [--seed S] [--songs DIR] [--jobs J] [--timeout SECONDS] [--max-seconds S] [--heap MIB] [--keep DIR]:
/// makes mutated copies of the song files (hostile tempos, numbers, names, layouts and broken text) and
/// runs each through chart and simulate in worker processes, counting what is refused, what plays to
/// its end, and every fault: a crash, a hang, a refusal over several lines, a song a perfect player
/// cannot finish. --keep saves every faulty file; the exit code is 1 when there was a fault.
/// </summary>
public static class SongFuzzCommand
{
    /// <summary>
    /// Every outcome outside this list is a fault, so a new harmless result of SongFuzzProbe has to
    /// be added here or it makes the run fail.
    /// </summary>
    private static readonly string[] Passed = ["refused", "played", "time-limit"];

    public static Command Create()
    {
        var countOption = CommandLineOptions.Int("--count", "how many mutated song files", 10_000, min: 1);
        var seedOption = CommandLineOptions.Int("--seed", "the run's seed: the same seed gives the same files", 1, min: 0);
        var songsOption = CommandLineOptions.Text("--songs", "the song files to mutate (the assets' songs folder when left out)");
        var jobsOption = CommandLineOptions.Int("--jobs", "worker processes side by side", 2, min: 1, max: 16);
        var timeoutOption = CommandLineOptions.Above("--timeout", "seconds one file may take before it counts as hung", 60, 0);
        var maxSecondsOption = CommandLineOptions.Above("--max-seconds", "simulate's longest run in game seconds", 4000, 0);
        var heapOption = CommandLineOptions.Int("--heap", "the workers' hard heap limit in MiB", 1024, min: 64);
        var keepOption = CommandLineOptions.Text("--keep", "a folder to save every file that gave a fault");
        var workerOption = CommandLineOptions.Flag("--worker", "run files from --from on and report each (started by the run itself)");
        var fromOption = CommandLineOptions.Int("--from", "the first file a worker runs", 0, min: 0);
        var command = new Command("fuzz-songs", "run mutated song files through chart and simulate and count crashes, hangs and unplayable songs")
        {
            countOption, seedOption, songsOption, jobsOption, timeoutOption, maxSecondsOption, heapOption, keepOption, workerOption, fromOption,
        };
        command.SetAction(result =>
        {
            var songs = result.GetValue(songsOption) ?? Path.Combine(AssetPaths.FindAssetsFolder(), "songs");
            var seeds = SeedFiles(songs);
            // Checked before the roles part, because Mutant picks from this list and cannot index
            // an empty one.
            if (seeds.Count == 0)
            {
                result.Errors().WriteLine("fuzz-songs: no song files in " + songs);
                return 2;
            }
            var seed = result.GetValue(seedOption);
            // For a worker this is the length of its own range, counted from --from, not the size
            // of the whole run.
            var count = result.GetValue(countOption);
            var maxSeconds = result.GetValue(maxSecondsOption);
            if (result.GetValue(workerOption))
            {
                Work(seeds, seed, result.GetValue(fromOption), count, maxSeconds, result.Output());
                return 0;
            }
            // Only what shapes a file or its probe goes to the workers, with the songs folder
            // already resolved; jobs, timeout and heap limit are applied from outside by
            // FuzzWorkers, which also adds --worker, --from and --count.
            var arguments = new[] { "--songs", songs, "--seed", Text(seed), "--max-seconds", maxSeconds.ToString(CultureInfo.InvariantCulture) };
            return Drive(seeds, seed, count, arguments, result.GetValue(jobsOption), TimeSpan.FromSeconds(result.GetValue(timeoutOption)),
                result.GetValue(heapOption), result.GetValue(keepOption) ?? "", result.Output());
        });
        return command;
    }

    /// <summary>The mutated file number <paramref name="index"/> of a run, the same in every process.</summary>
    public static string Mutant(IReadOnlyList<string> seeds, int seed, int index)
    {
        // Gives each file its own random sequence: seed 1, file 5 becomes 1000008. Neighbouring
        // seeds share no number as long as the index stays below 1,000,003.
        var mutation = seed * 1_000_003 + index;
        var song = seeds[new Random(mutation).Next(seeds.Count)];
        return new SongMutator(mutation).Mutate(song);
    }

    public static bool IsFault(string outcome) => Array.IndexOf(Passed, outcome) < 0;

    /// <summary>
    /// Sorted by ordinal path because the file system promises no order, and Mutant picks a song by
    /// its position: another order in another process would give other files for the same index.
    /// </summary>
    private static List<string> SeedFiles(string songs) =>
        Directory.Exists(songs)
            ? Directory.EnumerateFiles(songs, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList()
            : new List<string>();

    /// <summary>One line per file, "index outcome", written before the next file starts.</summary>
    private static void Work(List<string> seeds, int seed, int from, int count, double maxSeconds, TextWriter output)
    {
        // Each worker has a folder of its own, so workers side by side do not overwrite each
        // other's song.json.
        var folder = Directory.CreateTempSubdirectory("keyfall-fuzz-songs-").FullName;
        try
        {
            var path = Path.Combine(folder, "song.json");
            for (var i = from; i < from + count; i++)
            {
                File.WriteAllText(path, Mutant(seeds, seed, i));
                output.WriteLine(i.ToString(CultureInfo.InvariantCulture) + " " + SongFuzzProbe.Probe(path, maxSeconds, ownProcess: true));
                // The driver times each file by the arrival of its line and blames a death on the
                // first index not yet reported. A line left in a buffer would be lost with the
                // process and put the fault on the wrong file.
                output.Flush();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Drive(List<string> seeds, int seed, int count, string[] arguments, int jobs, TimeSpan timeout, int heapMib, string keep, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var firstOf = new Dictionary<string, int>(StringComparer.Ordinal);
        // FuzzWorkers calls this under its lock, so the dictionaries need none here, and it
        // returns only when all its tasks are done, so the report below reads final counts.
        void Count(int index, string outcome)
        {
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            if (!firstOf.TryAdd(outcome, index))
            {
                // Outcomes do not arrive in index order. With 10000 files and 2 jobs the second
                // run of workers starts at 5000, so file 5003 can report an outcome before file 12
                // does; the lowest index is kept.
                firstOf[outcome] = Math.Min(firstOf[outcome], index);
            }
            if (keep.Length > 0 && IsFault(outcome))
            {
                Directory.CreateDirectory(keep);
                // The file is made again from its index, which works even when the worker hung or
                // died on it. File 42 is saved as 000042.json.
                File.WriteAllText(Path.Combine(keep, index.ToString("D6", CultureInfo.InvariantCulture) + ".json"), Mutant(seeds, seed, index));
            }
        }
        FuzzWorkers.Drive("fuzz-songs", arguments, count, jobs, timeout, heapMib, static _ => { }, Count);
        var faults = outcomes.Where(o => IsFault(o.Key)).Sum(o => o.Value);
        output.WriteLine(FormattableString.Invariant(
            $"{count} mutated song files from {seeds.Count}: {outcomes.GetValueOrDefault("refused")} refused on one line, {outcomes.GetValueOrDefault("played")} played to their end, {outcomes.GetValueOrDefault("time-limit")} still playing at the limit, {faults} faults ({clock.Elapsed.TotalSeconds:0} s, {jobs} jobs)"));
        // The most frequent faults come first; equal counts stay in ordinal order of their names,
        // since the sort is stable and the dictionary is sorted by key.
        foreach (var (outcome, n) in outcomes.Where(o => IsFault(o.Key)).OrderByDescending(o => o.Value))
        {
            output.WriteLine(FormattableString.Invariant($"  {n,6} {outcome} (first: file {firstOf[outcome]})"));
        }
        return faults == 0 ? 0 : 1;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
