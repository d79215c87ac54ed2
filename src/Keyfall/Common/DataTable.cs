using System.Text.Json;
using System.Text.Json.Serialization;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The game's data tables, loaded by name from assets/tables/NAME.json: an object with
/// "SheetName", "WorksheetName" and "dataArray", whose rows map field by field onto a record type.
/// A missing or unreadable table reads as empty and says so in the log.
/// </summary>
public static class DataTable
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        IncludeFields = true,
    };

    public static string PathOf(string sheetName, string? assetsFolder = null) =>
        Path.Combine(assetsFolder ?? World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder(), "tables", sheetName + ".json");

    public static List<T> Load<T>(string sheetName, string? assetsFolder = null)
    {
        var path = PathOf(sheetName, assetsFolder);
        if (!File.Exists(path))
        {
            Log.Warn("table missing : " + sheetName);
            return new List<T>();
        }
        try
        {
            var sheet = JsonSerializer.Deserialize<Sheet<T>>(File.ReadAllText(path), Options);
            return sheet?.dataArray ?? new List<T>();
        }
        catch (JsonException ex)
        {
            Log.Warn("table unreadable : " + sheetName + " (" + ex.Message + ")");
            return new List<T>();
        }
    }

    /// <summary>Writes a table in the same form (the generators in tools use this).</summary>
    public static void Save<T>(string path, string sheetName, IEnumerable<T> rows)
    {
        var sheet = new Sheet<T> { SheetName = sheetName, WorksheetName = sheetName, dataArray = rows.ToList() };
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, JsonSerializer.Serialize(sheet, new JsonSerializerOptions(Options) { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
    }

    private sealed class Sheet<T>
    {
        public string SheetName { get; set; } = "";

        public string WorksheetName { get; set; } = "";

        [JsonPropertyName("dataArray")]
        public List<T> dataArray { get; set; } = new();
    }
}
