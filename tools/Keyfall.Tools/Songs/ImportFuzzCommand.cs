/*
 * Runs the importer over numbered, reproducibly damaged MIDI files and tallies the outcomes. The
 * same command plays two roles: with --worker it imports a range of files in Work and prints a
 * line for each, and without it Drive has workers do that and sums up their reports. Only file
 * numbers need to be shared, because Mutant rebuilds a file's bytes from the seed files, the run's
 * seed and the index. The fields Work prints must therefore stay in step with those Read parses,
 * and Passed decides which outcomes count as failures.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Tools.Songs;

/// <summary>
/// fuzz-import [--count N] [--seed S] [--music DIR] [--timeout SECONDS] [--heap MIB] [--keep DIR]:
/// feeds mutated copies of the curated MIDI files to the importer, as a player's drop would, and
/// counts what it imports, what it refuses, and what crashes, hangs or runs out of memory. The files
/// go through worker processes under a hard heap limit, so a hang or a runaway allocation is caught
/// and counted without stopping the run; --keep saves every file that crashed or hung.
/// </summary>
public static class ImportFuzzCommand
{
    public static Command Create()
    {
        var countOption = CommandLineOptions.Int("--count", "how many mutated files", 10_000, min: 1);
        var seedOption = CommandLineOptions.Int("--seed", "the run's seed: the same seed gives the same files", 1, min: 0);
        var musicOption = CommandLineOptions.Text("--music", "the MIDI files to mutate (KEYFALL_MUSIC, else ../shared/music beside the repository)");
        var timeoutOption = CommandLineOptions.Above("--timeout", "seconds one import may take before it counts as hung", 10, 0);
        var heapOption = CommandLineOptions.Int("--heap", "the workers' hard heap limit in MiB", 1024, min: 64);
        var keepOption = CommandLineOptions.Text("--keep", "a folder to save every file that crashed or hung");
        var workerOption = CommandLineOptions.Flag("--worker", "import files from --from on and report each (started by the run itself)");
        var fromOption = CommandLineOptions.Int("--from", "the first file a worker imports", 0, min: 0);
        var command = new Command("fuzz-import", "feed mutated MIDI files to the importer and count crashes, hangs and memory")
        {
            countOption, seedOption, musicOption, timeoutOption, heapOption, keepOption, workerOption, fromOption,
        };
        // Exit code 2 means the run could not start for want of seed files; 1 means it ran and
        // found failures; 0 means a run without failures, or a worker that reached its end.
        command.SetAction(result =>
        {
            string music;
            try
            {
                music = result.GetValue(musicOption) ?? ImportAllCommand.DefaultMusicFolder(ImportAllCommand.FindRoot());
            }
            catch (SongImportException ex)
            {
                result.Errors().WriteLine("fuzz-import: " + ex.Message);
                return 2;
            }
            // Loaded in both roles, since a worker has to pick from the same list as the driver to
            // rebuild the same files.
            var seeds = SeedFiles(music);
            if (seeds.Count == 0)
            {
                result.Errors().WriteLine("fuzz-import: no MIDI files under " + music);
                return 2;
            }
            var seed = result.GetValue(seedOption);
            var count = result.GetValue(countOption);
            if (result.GetValue(workerOption))
            {
                Work(seeds, seed, result.GetValue(fromOption), count, result.Output());
                return 0;
            }
            // An empty keep folder stands for not saving anything, which Count tests by its
            // length.
            return Drive(seeds, music, seed, count, TimeSpan.FromSeconds(result.GetValue(timeoutOption)), result.GetValue(heapOption),
                result.GetValue(keepOption) ?? "", result.Output());
        });
        return command;
    }

    /// <summary>The mutated file number <paramref name="index"/> of a run, the same in every process.</summary>
    public static byte[] Mutant(IReadOnlyList<byte[]> seeds, int seed, int index)
    {
        // Gives neighbouring run seeds separate ranges: seed 1 with index 5 gives 1,000,008, while
        // seed 2 starts at 2,000,006, so runs of up to 1,000,003 files do not share a mutation
        // number between these two.
        var mutation = seed * 1_000_003 + index;
        var pick = new Random(mutation);
        var file = seeds[pick.Next(seeds.Count)];
        // Drawn independently of the first, so both may be the same file. The list must not be
        // empty, which the command checks before either role starts.
        var other = seeds[pick.Next(seeds.Count)];
        return new MidiMutator(mutation).Mutate(file, other);
    }


    /// <summary>
    /// Sorted ordinally because Mutant picks by position and the file system promises no order.
    /// Adding, removing or renaming a file can change what a given seed and index produce. A
    /// missing folder gives an empty list rather than an exception.
    /// </summary>
    private static List<byte[]> SeedFiles(string music) =>
        Directory.Exists(music)
            ? Directory.EnumerateFiles(music, "*.mid", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList()
            : new List<byte[]>();

    /// <summary>One line per file, "index outcome allocated-bytes file-bytes", written before the next file starts.</summary>
    private static void Work(List<byte[]> seeds, int seed, int from, int count, TextWriter output)
    {
        // The range starts at from and count is its length, not its end: from 200 with count 50
        // covers files 200 to 249.
        for (var i = from; i < from + count; i++)
        {
            var bytes = Mutant(seeds, seed, i);
            // Read after the mutant is built, so its own cost is left out. The counter adds up
            // allocations made on this thread, including memory already freed, so the difference
            // is total allocation and not peak use.
            var before = GC.GetAllocatedBytesForCurrentThread();
            string outcome;
            try
            {
                SongImporter.Import(bytes, "fuzz.mid");
                outcome = "imported";
            }
            catch (SongImportException ex)
            {
                outcome = "refused:" + ex.Problem;
            }
            catch (OutOfMemoryException)
            {
                outcome = "out-of-memory";
            }
            catch (Exception ex)
            {
                // Crashes are grouped by exception type and importer method, so many files hitting
                // the same spot become one row in the summary.
                outcome = "crash:" + ex.GetType().Name + "@" + Where(ex);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine(FormattableString.Invariant($"{i} {outcome} {allocated} {bytes.Length}"));
        }
        // Comes once after the last file, so a worker that dies earlier leaves no peak. Read tells
        // this line from the others by its first word.
        output.WriteLine("peak " + Process.GetCurrentProcess().PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
    }

    private static string Where(Exception ex)
    {
        // Frames run from the throw outwards, so the first match is the innermost importer method,
        // even when a library call beneath it threw. Only the exact namespace matches; without a
        // match the place is "?".
        var frame = new StackTrace(ex).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace == "Keyfall.Import");
        var method = frame?.GetMethod();
        return method == null ? "?" : method.DeclaringType!.Name + "." + method.Name;
    }

    private static int Drive(List<byte[]> seeds, string music, int seed, int count, TimeSpan timeout, int heapMib, string keep, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var firstOf = new Dictionary<string, int>(StringComparer.Ordinal);
        long mostAllocated = 0, mostAllocatedSize = 0, peak = 0;
        double worstRatio = 0;
        void Count(int index, string outcome)
        {
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            // Keeps the first index reported for an outcome, which the summary prints as the
            // example to look at.
            firstOf.TryAdd(outcome, index);
            if (keep.Length > 0 && !Passed(outcome))
            {
                Directory.CreateDirectory(keep);
                // The bytes are rebuilt from the index, so this works even when the worker that
                // had the file is gone. Index 42 is saved as 000042.mid.
                File.WriteAllBytes(Path.Combine(keep, index.ToString("D6", CultureInfo.InvariantCulture) + ".mid"), Mutant(seeds, seed, index));
            }
        }
        void Read(string[] parts)
        {
            if (parts[0] == "peak")
            {
                peak = Math.Max(peak, long.Parse(parts[1], CultureInfo.InvariantCulture));
                return;
            }
            var allocated = long.Parse(parts[2], CultureInfo.InvariantCulture);
            var size = long.Parse(parts[3], CultureInfo.InvariantCulture);
            // The size is kept with the allocation it belongs to, so the summary can name both; on
            // a tie the earlier file stays.
            if (allocated > mostAllocated)
            {
                (mostAllocated, mostAllocatedSize) = (allocated, size);
            }
            // A mutation can cut a file down to nothing, so the divisor is at least 1. For
            // example, 1,048,576 bytes allocated for a 1,024-byte file gives a ratio of 1024.
            worstRatio = Math.Max(worstRatio, allocated / (double)Math.Max(1, size));
        }
        // The resolved music folder and the seed are handed on so that workers build the same
        // mutants. Read and Count fill the totals during this call, so the summary must come after
        // it.
        Fuzz.FuzzWorkers.Drive("fuzz-import", new[] { "--music", music, "--seed", Text(seed) }, count, 1, timeout, heapMib, Read, Count);
        var failures = outcomes.Where(o => !Passed(o.Key)).Sum(o => o.Value);
        output.WriteLine(FormattableString.Invariant(
            $"{count} mutated files from {seeds.Count}: {outcomes.GetValueOrDefault("imported")} imported, {outcomes.Where(o => o.Key.StartsWith("refused", StringComparison.Ordinal)).Sum(o => o.Value)} refused, {failures} failed ({clock.Elapsed.TotalSeconds:0} s, heap limit {heapMib} MiB)"));
        output.WriteLine(FormattableString.Invariant(
            $"most allocated by one import: {mostAllocated / 1048576.0:0.0} MiB (a {mostAllocatedSize}-byte file); worst allocated/size {worstRatio:0}; worker peak working set {peak / 1048576.0:0} MiB"));
        output.WriteLine("refused as " + string.Join(", ", outcomes.Where(o => o.Key.StartsWith("refused:", StringComparison.Ordinal))
            .OrderByDescending(o => o.Value).Select(o => o.Key["refused:".Length..] + " " + o.Value)));
        foreach (var (outcome, n) in outcomes.Where(o => !Passed(o.Key)).OrderByDescending(o => o.Value))
        {
            output.WriteLine(FormattableString.Invariant($"  {n,6} {outcome} (first: file {firstOf[outcome]})"));
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// A refusal is a proper answer to a damaged file, so it counts as passed. This one test
    /// governs which files are saved, the failure total and the exit code.
    /// </summary>
    private static bool Passed(string outcome) => outcome == "imported" || outcome.StartsWith("refused", StringComparison.Ordinal);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
