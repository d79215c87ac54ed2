using System.Text.Json;
using Keyfall.Frame;

namespace Keyfall.Desktop.Tests;

/// <summary>What one run of the exercising game wrote: its actions and the batches it stored, in order.</summary>
internal sealed class ExerciseJournal
{
    /// <summary>The kind of action that turns the game's clock to the next day.</summary>
    public const string NewDay = "a new day";

    private readonly List<Dictionary<string, string?>> _commits = new();

    public Dictionary<string, int> ActionsByKind { get; } = new();

    /// <summary>Actions whose writes reached the store in more than one batch: a crash between them would split the action.</summary>
    public List<string> SplitActions { get; } = new();

    public int Commits => _commits.Count;

    public static ExerciseJournal Read(IEnumerable<string> lines)
    {
        var journal = new ExerciseJournal();
        string? open = null;
        var commitsInOpen = 0;
        foreach (var line in lines)
        {
            if (!line.StartsWith(ProgressExerciser.LinePrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var body = line[ProgressExerciser.LinePrefix.Length..];
            if (body.StartsWith("commit ", StringComparison.Ordinal))
            {
                journal._commits.Add(JsonSerializer.Deserialize<Dictionary<string, string?>>(body["commit ".Length..])!);
                commitsInOpen++;
            }
            else if (body.StartsWith("begin ", StringComparison.Ordinal))
            {
                var parts = body.Split(' ', 3);
                open = parts.Length > 2 ? parts[2] : "";
                commitsInOpen = 0;
                var kind = string.Concat(open.TakeWhile(c => !char.IsDigit(c))).Trim();
                journal.ActionsByKind[kind] = journal.ActionsByKind.GetValueOrDefault(kind) + 1;
            }
            else if (body.StartsWith("end ", StringComparison.Ordinal))
            {
                open = null;
            }
            if (open != null && commitsInOpen > 1 && !journal.SplitActions.Contains(open))
            {
                journal.SplitActions.Add(open);
            }
        }
        return journal;
    }

    /// <summary>
    /// Null when the store after the kill equals the state before the run with every batch written
    /// applied, or with all but the last (which may have been cut short); otherwise what differs.
    /// </summary>
    public string? Check(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        if (LastBatchStored(before, after) != null)
        {
            return SplitActions.Count == 0 ? null : "actions stored in more than one batch: " + string.Join(", ", SplitActions);
        }
        var all = Apply(before, _commits.Count);
        var differences = all.Keys.Union(after.Keys)
            .Where(k => all.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => k + ": expected " + Shorten(all.GetValueOrDefault(k)) + ", found " + Shorten(after.GetValueOrDefault(k)));
        return "the store holds a state no action left (" + _commits.Count + " batches written): " + string.Join("; ", differences.Take(6));
    }

    /// <summary>Whether the store holds every printed batch (true) or all but the last (false); null when neither.</summary>
    public bool? LastBatchStored(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        if (Same(Apply(before, _commits.Count), after))
        {
            return true;
        }
        return _commits.Count > 0 && Same(Apply(before, _commits.Count - 1), after) ? false : null;
    }

    private Dictionary<string, string> Apply(Dictionary<string, string> before, int count)
    {
        var state = new Dictionary<string, string>(before);
        for (var i = 0; i < count; i++)
        {
            foreach (var (key, value) in _commits[i])
            {
                if (value == null)
                {
                    state.Remove(key);
                }
                else
                {
                    state[key] = value;
                }
            }
        }
        return state;
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static string Shorten(string? value) => value == null ? "nothing" : value.Length > 40 ? value[..40] + "..." : value;
}
