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

    /// <summary>Past this a file is not a table of this game; it is refused unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The table's good rows in table order; rows that cannot be read are left out, each with a log line.</summary>
    public static List<T> Load<T>(string sheetName, string? assetsFolder = null) where T : class
    {
        var rows = new List<T>();
        foreach (var row in LoadRows<T>(sheetName, assetsFolder))
        {
            if (row != null)
            {
                rows.Add(row);
            }
        }
        return rows;
    }

    /// <summary>
    /// The table's rows in table order, a row that cannot be read (not an object, a field of the
    /// wrong type or out of range) as null in its place, for tables whose rows count by position.
    /// A missing, oversized or unreadable table reads as empty and says so in the log.
    /// </summary>
    public static List<T?> LoadRows<T>(string sheetName, string? assetsFolder = null) where T : class
    {
        var rows = new List<T?>();
        var path = PathOf(sheetName, assetsFolder);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                Log.Warn("table missing : " + sheetName);
                return rows;
            }
            if (file.Length > MaxFileBytes)
            {
                Log.Warn("table refused : " + sheetName + " is " + file.Length + " bytes, more than " + MaxFileBytes);
                return rows;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("dataArray", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                Log.Warn("table unreadable : " + sheetName + " has no dataArray");
                return rows;
            }
            var number = 0;
            foreach (var element in array.EnumerateArray())
            {
                number++;
                rows.Add(ReadRow<T>(sheetName, number, element));
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("table unreadable : " + sheetName + " (" + ex.Message + ")");
            rows.Clear();
        }
        return rows;
    }

    /// <summary>The rows before the first that could not be read: for tables whose rows count by position.</summary>
    public static List<T> UpToFirstBadRow<T>(List<T?> rows, string sheetName) where T : class
    {
        var good = new List<T>();
        foreach (var row in rows)
        {
            if (row == null)
            {
                Log.Warn("table " + sheetName + " ends at its row " + (good.Count + 1) + ", which cannot be read; the rows after it wait for a whole table");
                break;
            }
            good.Add(row);
        }
        return good;
    }

    private static T? ReadRow<T>(string sheetName, int number, JsonElement element) where T : class
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Warn("table " + sheetName + " row " + number + " left out : not an object");
            return null;
        }
        try
        {
            var row = element.Deserialize<T>(Options);
            if (row != null)
            {
                FillMissingTexts(row);
            }
            return row;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Warn("table " + sheetName + " row " + number + " left out : " + ex.Message);
            return null;
        }
    }

    /// <summary>A text field given as null reads as empty, as a missing one does.</summary>
    private static void FillMissingTexts(object row)
    {
        foreach (var property in row.GetType().GetProperties())
        {
            if (property.PropertyType == typeof(string) && property.CanWrite && property.GetIndexParameters().Length == 0 && property.GetValue(row) == null)
            {
                property.SetValue(row, "");
            }
        }
        foreach (var field in row.GetType().GetFields())
        {
            if (field.FieldType == typeof(string) && !field.IsInitOnly && field.GetValue(row) == null)
            {
                field.SetValue(row, "");
            }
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
