namespace Keyfall.Engine;

/// <summary>
/// The device-local key/value store of the player's progress. Every set is written at once;
/// a missing key reads as the given default, a missing array as empty.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    int[] GetIntArray(string key);

    void SetIntArray(string key, int[] values);

    bool[] GetBoolArray(string key);

    void SetBoolArray(string key, bool[] values);

    void DeleteKey(string key);

    /// <summary>
    /// Runs one player action's writes as a whole: they are committed together when it returns, so a
    /// crash keeps all of them or none, and an exception that leaves it undoes them all. Nested calls
    /// join the outermost one.
    /// </summary>
    void RunInTransaction(Action writes);

    /// <inheritdoc cref="RunInTransaction(Action)"/>
    T RunInTransaction<T>(Func<T> writes);

    /// <summary>True while changes could not be written (a full disk, a read-only folder); they are kept in memory and retried at every write.</summary>
    bool IsSaveFailing { get; }

    /// <summary>Raised when writing starts to fail, with the reason; raised again only after writing has worked in between.</summary>
    event Action<string>? SaveFailed;

    /// <summary>Makes sure everything set so far is on disk (the application going to the background).</summary>
    void Flush();
}
