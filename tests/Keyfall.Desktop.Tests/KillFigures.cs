namespace Keyfall.Desktop.Tests;

/// <summary>The kill run's figures, for the test output and the notes.</summary>
internal sealed class KillFigures
{
    private readonly Dictionary<string, int> _actions = new();

    public int Kills { get; set; }

    public int DamagedStores { get; set; }

    public int WrongStates { get; set; }

    /// <summary>Actions stored in more than one batch, killed in between or not.</summary>
    public int SplitActions { get; private set; }

    public int Actions => _actions.Values.Sum();

    public int Commits { get; private set; }

    /// <summary>Kills sent the moment the game printed a batch it was about to store, by whether the batch got in.</summary>
    public int KilledOnBatchStored { get; set; }

    public int KilledOnBatchNotStored { get; set; }

    public void Add(ExerciseJournal journal)
    {
        Commits += journal.Commits;
        SplitActions += journal.SplitActions.Count;
        foreach (var (kind, count) in journal.ActionsByKind)
        {
            _actions[kind] = _actions.GetValueOrDefault(kind) + count;
        }
    }

    public override string ToString() =>
        "kills " + Kills + ", damaged stores " + DamagedStores + ", wrong states " + WrongStates + ", actions split over batches " + SplitActions + ", batches stored " + Commits +
        ", killed as a batch was stored " + (KilledOnBatchStored + KilledOnBatchNotStored) + " (it got in " + KilledOnBatchStored + ", it did not " + KilledOnBatchNotStored + ")" +
        ", actions " + Actions +
        " (" + string.Join(", ", _actions.OrderByDescending(p => p.Value).Select(p => p.Key + " " + p.Value)) + ")";
}
