/*
 * Reads and writes CSV text. Records splits the text into raw fields, and Parse turns those into
 * dictionaries keyed by the first record; Field and Line do the reverse for output, adding quotes
 * only where they are needed.
 */
using System.Text;

namespace Keyfall.Tools.Songs;

/// <summary>Comma-separated files with a header row, quotes for fields holding commas, quotes or line breaks.</summary>
public static class Csv
{
    public static List<Dictionary<string, string>> Read(string path) => Parse(File.ReadAllText(path));

    public static List<Dictionary<string, string>> Parse(string text)
    {
        var rows = Records(text);
        if (rows.Count == 0)
        {
            return new List<Dictionary<string, string>>();
        }
        var header = rows[0];
        // Blank lines, which arrive as a single empty field, are dropped. Short rows are filled
        // with empty strings and surplus fields ignored: header a,b,c with row 1,2 gives c = "".
        // Header names must be unique, or ToDictionary throws.
        return rows.Skip(1).Where(r => r.Count > 1 || (r.Count == 1 && r[0].Length > 0))
            .Select(r => header.Select((h, i) => (h, v: i < r.Count ? r[i] : "")).ToDictionary(x => x.h, x => x.v))
            .ToList();
    }

    public static List<List<string>> Records(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                // Inside quotes a doubled quote stands for one, and the extra i++ skips its second
                // half. The field "a ""b""" is read as a "b".
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    field.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                row.Add(field.ToString());
                field.Clear();
            }
            else if (c == '\n')
            {
                // Cutting the carriage return makes files with Windows line ends read the same.
                row.Add(field.ToString().TrimEnd('\r'));
                field.Clear();
                rows.Add(row);
                row = new List<string>();
            }
            else
            {
                field.Append(c);
            }
        }
        // Adds a last record that has no line break after it; a text ending in a line break adds
        // nothing here.
        if (field.Length > 0 || row.Count > 0)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }
        return rows;
    }

    public static string Field(string value) =>
        value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;

    public static string Line(IEnumerable<string> values) => string.Join(",", values.Select(Field));
}
