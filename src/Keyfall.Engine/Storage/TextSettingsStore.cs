using System.Globalization;

namespace Keyfall.Engine;

/// <summary>
/// The settings as text in memory, and the bookkeeping every store shares: which changes are not yet
/// saved, player actions written as one transaction, and changes that the disk refused kept and
/// offered again with the next write. A store on disk only has to save a batch of changes whole.
/// </summary>
public abstract class TextSettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _values = new();
    private readonly List<string> _unsavedOrder = new();
    private readonly HashSet<string> _unsaved = new();
    private readonly Dictionary<string, Undo> _undo = new();
    private int _depth;

    public bool IsSaveFailing { get; private set; }

    public event Action<string>? SaveFailed;

    /// <summary>Raised with every batch just before it is saved (value null: the key is deleted); testers log it.</summary>
    public event Action<IReadOnlyList<KeyValuePair<string, string?>>>? Committing;

    /// <summary>Changes kept in memory that are not on disk yet.</summary>
    public int UnsavedCount => _unsaved.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var text) ? text : defaultValue;

    public void SetString(string key, string value) => Write(key, value ?? "");

    public bool GetBool(string key, bool defaultValue = false) =>
        _values.TryGetValue(key, out var text) && (text == "1" || text == "0") ? text == "1" : defaultValue;

    public void SetBool(string key, bool value) => Write(key, value ? "1" : "0");

    public int[] GetIntArray(string key)
    {
        if (!_values.TryGetValue(key, out var text) || text.Length == 0)
        {
            return Array.Empty<int>();
        }
        var parts = text.Split(',');
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]);
        }
        return values;
    }

    public void SetIntArray(string key, int[] values) =>
        Write(key, string.Join(",", Array.ConvertAll(values, v => v.ToString(CultureInfo.InvariantCulture))));

    public bool[] GetBoolArray(string key)
    {
        if (!_values.TryGetValue(key, out var text) || text.Length == 0)
        {
            return Array.Empty<bool>();
        }
        var values = new bool[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            values[i] = text[i] == '1';
        }
        return values;
    }

    public void SetBoolArray(string key, bool[] values)
    {
        var chars = new char[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            chars[i] = values[i] ? '1' : '0';
        }
        Write(key, new string(chars));
    }

    public void DeleteKey(string key)
    {
        if (!_values.ContainsKey(key))
        {
            return;
        }
        Remember(key);
        _values.Remove(key);
        Change(key);
    }

    public void RunInTransaction(Action writes) => RunInTransaction(() =>
    {
        writes();
        return true;
    });

    public T RunInTransaction<T>(Func<T> writes)
    {
        _depth++;
        var completed = false;
        try
        {
            var result = writes();
            completed = true;
            return result;
        }
        finally
        {
            _depth--;
            if (_depth == 0)
            {
                if (!completed)
                {
                    RollBack();
                }
                _undo.Clear();
                if (completed)
                {
                    SaveUnsaved();
                }
            }
        }
    }

    public void Flush()
    {
        if (_depth == 0)
        {
            SaveUnsaved();
        }
        FlushToDisk();
    }

    /// <summary>Saves a batch of changes whole (value null: delete the key); false, with the reason, when the disk refused it.</summary>
    protected abstract bool TrySave(IReadOnlyList<KeyValuePair<string, string?>> changes, out string error);

    /// <summary>Pushes saved changes through to the file itself, where the store has such a step.</summary>
    protected virtual void FlushToDisk()
    {
    }

    /// <summary>Takes a value read from disk as saved; for loading only.</summary>
    protected void Load(string key, string value) => _values[key] = value;

    /// <summary>Forgets what was loaded (a file found damaged after part of it was read).</summary>
    protected void ClearLoaded() => _values.Clear();

    /// <summary>Marks the store as not saving from the start (the file could not be opened for writing).</summary>
    protected void StartFailing(string reason)
    {
        IsSaveFailing = true;
        Log.Warn("settings cannot be saved, this run keeps its changes in memory : " + reason);
    }

    private void Write(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        Remember(key);
        _values[key] = value;
        Change(key);
    }

    private void Remember(string key)
    {
        if (_depth > 0 && !_undo.ContainsKey(key))
        {
            _undo[key] = new Undo(_values.TryGetValue(key, out var old), old, _unsaved.Contains(key));
        }
    }

    private void Change(string key)
    {
        if (_unsaved.Add(key))
        {
            _unsavedOrder.Add(key);
        }
        if (_depth == 0)
        {
            SaveUnsaved();
        }
    }

    private void RollBack()
    {
        foreach (var (key, undo) in _undo)
        {
            if (undo.Existed)
            {
                _values[key] = undo.Value!;
            }
            else
            {
                _values.Remove(key);
            }
            if (!undo.WasUnsaved && _unsaved.Remove(key))
            {
                _unsavedOrder.Remove(key);
            }
        }
    }

    private void SaveUnsaved()
    {
        if (_unsavedOrder.Count == 0)
        {
            return;
        }
        var changes = new KeyValuePair<string, string?>[_unsavedOrder.Count];
        for (var i = 0; i < changes.Length; i++)
        {
            var key = _unsavedOrder[i];
            changes[i] = new KeyValuePair<string, string?>(key, _values.TryGetValue(key, out var value) ? value : null);
        }
        Committing?.Invoke(changes);
        if (TrySave(changes, out var error))
        {
            _unsaved.Clear();
            _unsavedOrder.Clear();
            if (IsSaveFailing)
            {
                IsSaveFailing = false;
                Log.Info("settings saved again (" + changes.Length + " changes that had waited)");
            }
            return;
        }
        if (!IsSaveFailing)
        {
            IsSaveFailing = true;
            Log.Warn("settings write failed, " + changes.Length + " changes kept in memory and retried at the next write : " + error);
            SaveFailed?.Invoke(error);
        }
    }

    private readonly record struct Undo(bool Existed, string? Value, bool WasUnsaved);
}
