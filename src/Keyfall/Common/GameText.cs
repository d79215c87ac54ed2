using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Texts by language key for the game and the catalogue: the localising manager's, once the running
/// game has one; before that (and in the tools) the English column of the language table; and the
/// game's own English texts for keys the table does not have yet.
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

    // The English column of one assets folder, filled before it is published and held by one reference,
    // so two games reading at once never see a torn pair or a table being filled.
    private static volatile EnglishColumn? _english;

    /// <summary>The text of a key; a missing key logs "key is null : KEY" and gives the empty text.</summary>
    public static string Get(string key)
    {
        if (World.Current is { } world && world.Objects.Get<LocalizingStringManager>() is { } texts && texts.World == world)
        {
            return !texts.HasKey(key) && BuiltIn.TryGetValue(key, out var own) ? own : texts.GetLangValue(key);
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
        if (_english is { } english && english.Folder == folder)
        {
            return english.Texts;
        }
        var table = Read(folder);
        _english = new EnglishColumn(folder, table);
        return table;
    }

    private static Dictionary<string, string> Read(string folder)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(folder, "tables", "LangSheet.json");
        if (!File.Exists(path))
        {
            return table;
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
                        table[key.GetString()!] = en.GetString()!;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("language table unreadable : " + ex.Message);
        }
        return table;
    }

    private sealed record EnglishColumn(string Folder, Dictionary<string, string> Texts);
}
