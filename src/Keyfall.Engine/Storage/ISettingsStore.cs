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

    /// <summary>Makes sure everything set so far is on disk (the application going to the background).</summary>
    void Flush();
}
