using Keyfall.Engine;

namespace Keyfall.Tests.Support;

/// <summary>
/// An in-memory store that keeps what its file would hold: it starts from saved values and folds in
/// every batch it saves, so a test can start the game again from the file as it stood at any batch.
/// </summary>
public sealed class SavedStateStore : TextSettingsStore
{
    private readonly Dictionary<string, string> _saved = new();

    public SavedStateStore(IReadOnlyDictionary<string, string>? saved = null)
    {
        foreach (var (key, value) in saved ?? new Dictionary<string, string>())
        {
            Load(key, value);
            _saved[key] = value;
        }
    }

    /// <summary>A copy of the values saved so far.</summary>
    public Dictionary<string, string> Saved => new(_saved);

    /// <summary>Saved values with changes applied in order (value null: the key is deleted).</summary>
    public static Dictionary<string, string> Apply(IReadOnlyDictionary<string, string> saved, IEnumerable<KeyValuePair<string, string?>> changes)
    {
        var result = new Dictionary<string, string>(saved);
        foreach (var (key, value) in changes)
        {
            if (value == null)
            {
                result.Remove(key);
            }
            else
            {
                result[key] = value;
            }
        }
        return result;
    }

    protected override bool TrySave(IReadOnlyList<KeyValuePair<string, string?>> changes, out string error)
    {
        error = "";
        var next = Apply(_saved, changes);
        _saved.Clear();
        foreach (var (key, value) in next)
        {
            _saved[key] = value;
        }
        return true;
    }
}
