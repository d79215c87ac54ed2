using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Tools.Fuzz;

/// <summary>
/// Runs a numbered series of fuzz cases through worker processes of this tool, so a crash, a hang or a
/// runaway allocation in one case is caught and counted without stopping the run. A worker is the
/// same command with "--worker --from F --count N": it handles cases F.. in order and writes one line
/// per case, "index outcome ...", before the next starts (other lines are passed on as they are). A
/// case that writes nothing within the timeout counts as "hang" (the worker is killed), a worker that
/// dies counts its case as a crash; a new worker then goes on after that case. With several jobs the
/// cases are split into that many runs of workers side by side.
/// </summary>
internal static class FuzzWorkers
{
    /// <param name="command">The tool command the workers run (its --worker mode).</param>
    /// <param name="arguments">The command's own arguments for the workers (seed, folders), the same for each.</param>
    /// <param name="line">Called for every line a worker writes (under a lock): its fields.</param>
    /// <param name="outcome">Called for every case (under a lock): its index and outcome, from a line or "hang" / "crash:process-died".</param>
    public static void Drive(string command, IReadOnlyList<string> arguments, int count, int jobs, TimeSpan timeout, int heapMib,
        Action<string[]> line, Action<int, string> outcome)
    {
        var gate = new object();
        var runs = new List<Task>();
        var share = (count + jobs - 1) / Math.Max(1, jobs);
        for (var from = 0; from < count; from += share)
        {
            var first = from;
            var last = Math.Min(count, from + share);
            runs.Add(Task.Run(() => DriveRun(command, arguments, first, last, timeout, heapMib, gate, line, outcome)));
        }
        Task.WaitAll(runs.ToArray());
    }

    private static void DriveRun(string command, IReadOnlyList<string> arguments, int from, int end, TimeSpan timeout, int heapMib,
        object gate, Action<string[]> line, Action<int, string> outcome)
    {
        var next = from;
        void Count(int index, string what)
        {
            lock (gate)
            {
                outcome(index, what);
            }
            next = index + 1;
        }
        while (next < end)
        {
            using var worker = StartWorker(command, arguments, next, end - next, heapMib);
            while (true)
            {
                var read = worker.StandardOutput.ReadLineAsync();
                if (!read.Wait(timeout))
                {
                    worker.Kill(entireProcessTree: true);
                    Count(next, "hang");
                    break;
                }
                if (read.Result == null)
                {
                    if (next < end)
                    {
                        // The worker died without a word: a stack overflow or the heap limit's hard stop.
                        Count(next, worker.WaitForExit(5000) && worker.ExitCode != 0 ? "crash:process-died" : "crash:process-ended");
                    }
                    break;
                }
                var fields = read.Result.Split(' ');
                lock (gate)
                {
                    line(fields);
                }
                if (fields.Length >= 2 && int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    Count(index, fields[1]);
                }
            }
            worker.WaitForExit(5000);
            if (!worker.HasExited)
            {
                worker.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>This tool again, as a worker of the command, under a hard heap limit.</summary>
    private static Process StartWorker(string command, IReadOnlyList<string> arguments, int from, int count, int heapMib)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var assembly = typeof(FuzzWorkers).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals(Path.GetFileNameWithoutExtension(assembly), StringComparison.Ordinal))
        {
            start.ArgumentList.Add(assembly);
        }
        start.ArgumentList.Add(command);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var argument in new[] { "--worker", "--from", Text(from), "--count", Text(count) })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)heapMib << 20).ToString("X", CultureInfo.InvariantCulture);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
