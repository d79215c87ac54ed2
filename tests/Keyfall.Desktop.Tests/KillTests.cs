using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Frame;
using Microsoft.Data.Sqlite;

namespace Keyfall.Desktop.Tests;

/// <summary>
/// Kills the real game with SIGKILL at random moments, or the moment it is about to store a batch,
/// while it plays, buys, claims and unlocks by itself (--exercise), starts it again on the same data folder, and checks that the store opens
/// without being moved aside and holds exactly the state before or after the action in flight.
/// A short run by default; KEYFALL_KILL_RUNS=200 runs the long one by hand.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class KillTests : IDisposable
{
    private const int ShortRun = 6;

    /// <summary>Starts on one data folder before a new player begins.</summary>
    private const int PlayersLife = 25;
    private readonly XDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-kill ü 鍵-").FullName;

    public KillTests(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void KilledAtAnyMomentTheStoreHoldsTheStateBeforeOrAfterEachAction()
    {
        if (_display.SkipReason is { } skipReason)
        {
            Assert.Skip(skipReason);
        }
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Process.Kill sends SIGKILL on Linux");
        var kills = int.TryParse(Environment.GetEnvironmentVariable("KEYFALL_KILL_RUNS"), out var wanted) && wanted > 0 ? wanted : ShortRun;
        var random = new Random(2026);
        var figures = new KillFigures();
        var problems = new List<string>();
        var state = new Dictionary<string, string>();
        var start = new DateTime(2026, 3, 1, 10, 0, 0);
        var daysTurned = 0;
        for (var run = 0; run < kills; run++)
        {
            // A new player every so often, so that there is always something left to buy and unlock.
            var data = Path.Combine(_folder, "player data " + run / PlayersLife);
            if (run % PlayersLife == 0)
            {
                state = new Dictionary<string, string>();
            }
            // Each start comes later than any day the game turned to by itself, so days go on changing.
            var now = start.AddDays(daysTurned).AddHours(run * 5).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            var after = TimeSpan.FromSeconds(0.2 + random.NextDouble() * 16);
            // Every other run dies the moment a batch is printed, which is just before it is stored:
            // those kills land in the store's write itself, on one side of its commit or the other.
            int? onBatch = run % 2 == 1 ? random.Next(1, 12) : null;
            var (lines, killedOnBatch) = RunAndKill(data, run, now, after, onBatch, problems);
            figures.Kills++;
            var journal = ExerciseJournal.Read(lines);
            daysTurned += journal.ActionsByKind.GetValueOrDefault(ExerciseJournal.NewDay) + 1;
            figures.Add(journal);
            var (opened, stored) = OpenStore(data);
            if (!opened)
            {
                figures.DamagedStores++;
                problems.Add("run " + run + ": the store was moved aside or does not open");
                stored = ReadAll(data);
            }
            if (killedOnBatch)
            {
                switch (journal.LastBatchStored(state, stored))
                {
                    case true:
                        figures.KilledOnBatchStored++;
                        break;
                    case false:
                        figures.KilledOnBatchNotStored++;
                        break;
                }
            }
            var verdict = journal.Check(state, stored);
            if (verdict != null)
            {
                figures.WrongStates++;
                problems.Add("run " + run + ": " + verdict);
            }
            state = stored;
        }
        _output.WriteLine(figures.ToString());
        Assert.True(problems.Count == 0, figures + "\n" + string.Join("\n", problems.Take(20)));
        Assert.True(figures.Actions > 0, "the game did nothing before it was killed: " + figures);
    }

    /// <summary>
    /// Starts the game, waits until it acts, and kills it after the given time or, when a batch number
    /// is given, as soon as it prints that batch. Returns what it wrote and whether the batch line killed it.
    /// </summary>
    private (List<string> Lines, bool KilledOnBatch) RunAndKill(string data, int run, string now, TimeSpan after, int? onBatch, List<string> problems)
    {
        using var game = DesktopRun.Start(_display, new[] { "--data", data, "--exercise", run.ToString(CultureInfo.InvariantCulture), "--now", now });
        var batches = 0;
        using var killedOnBatch = new ManualResetEventSlim();
        game.LineWritten += line =>
        {
            if (line.StartsWith(ProgressExerciser.LinePrefix + "commit ", StringComparison.Ordinal) && ++batches == onBatch)
            {
                killedOnBatch.Set();
                game.Process.Kill();
            }
        };
        // A batch line may kill it even before it acts: the start-up stores a new day's quests too.
        if (!game.WaitForLine(ProgressExerciser.LinePrefix + "ready", TimeSpan.FromSeconds(40)) && !killedOnBatch.IsSet)
        {
            problems.Add("run " + run + ": the game did not start acting; it logged:\n" + game.Log);
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < after && !game.Process.HasExited)
        {
            Thread.Sleep(10);
        }
        if (game.Process.HasExited && !killedOnBatch.IsSet)
        {
            problems.Add("run " + run + ": the game exited by itself with " + game.Process.ExitCode + ":\n" + game.Log);
        }
        game.Process.Kill();
        game.Process.WaitForExit();
        return (game.Log.Split('\n').Select(l => l.TrimEnd('\r')).ToList(), killedOnBatch.IsSet);
    }

    /// <summary>Opens the store as the game does; false when it was moved aside as damaged. Returns every stored value.</summary>
    private static (bool Opened, Dictionary<string, string> Values) OpenStore(string data)
    {
        bool clean;
        using (var store = SqliteSettingsStore.OpenInFolder(data))
        {
            clean = store.RecoveredFrom == null && !store.IsSaveFailing;
        }
        clean &= !Directory.GetFiles(data).Any(f => f.Contains(".damaged-", StringComparison.Ordinal));
        return (clean, ReadAll(data));
    }

    private static Dictionary<string, string> ReadAll(string data)
    {
        var values = new Dictionary<string, string>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, SqliteSettingsStore.FileName), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetString(1);
        }
        return values;
    }
}
