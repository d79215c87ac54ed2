namespace Keyfall.Engine;

/// <summary>Settings kept in memory only; for tests and tools that must not touch a player's file.</summary>
public sealed class MemorySettingsStore : TextSettingsStore
{
    protected override bool TrySave(IReadOnlyList<KeyValuePair<string, string?>> changes, out string error)
    {
        error = "";
        return true;
    }
}
