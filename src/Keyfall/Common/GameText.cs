using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Texts by language key for the game and the catalogue: the English column of the language table,
/// with the game's own English texts where the table does not have them yet. Swapped for the
/// localising manager through <see cref="Lookup"/> once it runs.
/// </summary>
public static class GameText
{
    private static readonly Dictionary<string, string> BuiltIn = new(StringComparer.Ordinal)
    {
        ["GAME_TEXT_BONUS_TIME"] = "Bonus Time!",
        ["GAME_TEXT_ENDLESS_TIME"] = "Endless Time!",
        ["GAME_BUTTON_START"] = "Start",
        ["GAME_BUTTON_RESUME"] = "Resume",
        ["GAME_TEXT_PAUSED"] = "Paused",
        ["GAME_MODE_NORMAL"] = "Normal",
        ["GAME_BUTTON_ENDLESS"] = "Endless",
    };

    private static Dictionary<string, string>? _table;
    private static string? _tableFolder;

    /// <summary>Where texts come from; null uses the English column of the language table.</summary>
    public static Func<string, string>? Lookup { get; set; }

    /// <summary>The text of a key; a missing key logs "key is null : KEY" and gives the empty text.</summary>
    public static string Get(string key)
    {
        if (Lookup != null)
        {
            return Lookup(key);
        }
        if (Table().TryGetValue(key, out var text) || BuiltIn.TryGetValue(key, out text))
        {
            return text;
        }
        Log.Info("key is null : " + key);
        return "";
    }

    private static Dictionary<string, string> Table()
    {
        var folder = World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder();
        if (_table != null && _tableFolder == folder)
        {
            return _table;
        }
        _tableFolder = folder;
        _table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(folder, "tables", "LangSheet.json");
        if (!File.Exists(path))
        {
            return _table;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.TryGetProperty("dataArray", out var rows) && rows.ValueKind == JsonValueKind.Array)
            {
                foreach (var row in rows.EnumerateArray())
                {
                    if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String
                        && row.TryGetProperty("en", out var en) && en.ValueKind == JsonValueKind.String)
                    {
                        _table[key.GetString()!] = en.GetString()!;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("language table unreadable : " + ex.Message);
        }
        return _table;
    }
}
