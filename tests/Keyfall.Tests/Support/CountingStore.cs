/*
 * Wraps a MemorySettingsStore so that tests can see how code uses its settings. Reads,
 * transactions and save-failure reports pass straight to the inner store, while the setters first
 * add their key to Written and then forward the value. Flush stops here and only raises the count.
 */
using Keyfall.Engine;

namespace Keyfall.Tests.Support;

/// <summary>An in-memory store that counts its flushes and remembers which keys were written, in order.</summary>
public sealed class CountingStore : ISettingsStore
{
    private readonly MemorySettingsStore _inner = new();

    public int Flushes { get; private set; }

    /// <summary>
    /// A key appears once per write, so repeated writes show up as duplicates.
    /// </summary>
    public List<string> Written { get; } = new();

    public bool HasKey(string key) => _inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // Recorded before the write, so the key is listed even if the inner store throws.
        Written.Add(key);
        _inner.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Written.Add(key);
        _inner.SetString(key, value);
    }

    public bool GetBool(string key, bool defaultValue = false) => _inner.GetBool(key, defaultValue);

    public void SetBool(string key, bool value)
    {
        Written.Add(key);
        _inner.SetBool(key, value);
    }

    public int[] GetIntArray(string key) => _inner.GetIntArray(key);

    public void SetIntArray(string key, int[] values)
    {
        Written.Add(key);
        _inner.SetIntArray(key, values);
    }

    public bool[] GetBoolArray(string key) => _inner.GetBoolArray(key);

    public void SetBoolArray(string key, bool[] values)
    {
        Written.Add(key);
        _inner.SetBoolArray(key, values);
    }

    /// <summary>
    /// Deletions are forwarded without being added to Written.
    /// </summary>
    public void DeleteKey(string key) => _inner.DeleteKey(key);

    /// <summary>
    /// Setters called on this store inside the delegate still record their keys, and nothing here
    /// takes them out again if the delegate throws.
    /// </summary>
    public void RunInTransaction(Action writes) => _inner.RunInTransaction(writes);

    public T RunInTransaction<T>(Func<T> writes) => _inner.RunInTransaction(writes);

    public bool IsSaveFailing => _inner.IsSaveFailing;

    /// <summary>
    /// Handlers are attached to the inner store itself, so its failures reach them directly.
    /// </summary>
    public event Action<string>? SaveFailed
    {
        add => _inner.SaveFailed += value;
        remove => _inner.SaveFailed -= value;
    }

    public void Flush() => Flushes++;
}
