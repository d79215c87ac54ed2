/*
 * Builds the rows of a language table and writes them as JSON into a test's assets; Write makes
 * predictable rows from keys and passes them to WriteRows, which also accepts rows made by the
 * caller.
 */
using System.Text.Json;

namespace Keyfall.Tests.Support;

/// <summary>Writes a small language table: each given key holds, in every column, the column's name followed by the key.</summary>
public static class LangFixture
{
    public static readonly string[] Columns = { "en", "kr", "jp", "vn", "id", "pt", "es", "th", "tr", "zhcn", "zhtw", "ru" };

    public static void Write(TempAssets assets, params string[] keys)
    {
        var rows = new List<Dictionary<string, string>>();
        foreach (var key in keys)
        {
            var row = new Dictionary<string, string> { ["key"] = key };
            foreach (var column in Columns)
            {
                // For example, key CS_TITLE in column en holds "en:CS_TITLE", so an assertion can
                // tell both language and key.
                row[column] = column + ":" + key;
            }
            rows.Add(row);
        }
        WriteRows(assets, rows);
    }

    public static void WriteRows(TempAssets assets, IEnumerable<Dictionary<string, string>> rows)
    {
        var sheet = new { SheetName = "LangSheet", WorksheetName = "LangSheet", dataArray = rows };
        assets.Write("tables/LangSheet.json", JsonSerializer.Serialize(sheet));
    }
}
