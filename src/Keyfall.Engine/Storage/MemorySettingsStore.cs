namespace Keyfall.Engine;

/// <summary>Settings kept in memory only; for tests and tools that must not touch a player's file.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    public void SetBool(string key, bool value) => _values[key] = value;

    public int[] GetIntArray(string key) => _values.TryGetValue(key, out var v) && v is int[] a ? (int[])a.Clone() : Array.Empty<int>();

    public void SetIntArray(string key, int[] values) => _values[key] = (int[])values.Clone();

    public bool[] GetBoolArray(string key) => _values.TryGetValue(key, out var v) && v is bool[] a ? (bool[])a.Clone() : Array.Empty<bool>();

    public void SetBoolArray(string key, bool[] values) => _values[key] = (bool[])values.Clone();

    public void DeleteKey(string key) => _values.Remove(key);

    public void Flush()
    {
    }
}
