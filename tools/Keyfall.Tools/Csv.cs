using System.Text;

namespace Keyfall.Tools;

/// <summary>
/// The tools' one reader and writer of comma-separated text, as spreadsheets write it: fields may be
/// quoted, a quote inside a quoted field is doubled, and a quoted field may span lines.
/// </summary>
public static class Csv
{
    /// <summary>The rows of a file with a header row, each as header -> field (a missing field is empty).</summary>
    public static List<Dictionary<string, string>> Read(string path) => Parse(File.ReadAllText(path));

    /// <summary>The rows of a text with a header row, each as header -> field (a missing field is empty).</summary>
    public static List<Dictionary<string, string>> Parse(string text)
    {
        var records = Records(text);
        if (records.Count == 0)
        {
            return new List<Dictionary<string, string>>();
        }
        var header = records[0].Fields;
        var rows = new List<Dictionary<string, string>>();
        foreach (var (_, fields) in records.Skip(1))
        {
            var row = new Dictionary<string, string>();
            for (var i = 0; i < header.Count; i++)
            {
                row[header[i]] = i < fields.Count ? fields[i] : "";
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>A field as written: quoted when it holds a comma, a quote or a line break.</summary>
    public static string Field(string value) =>
        value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;

    public static string Line(IEnumerable<string> values) => string.Join(",", values.Select(Field));

    /// <summary>The records of <paramref name="text"/>, blank lines left out, each with the line number it starts on (from 1).</summary>
    public static List<(int Line, List<string> Fields)> Records(string text)
    {
        var records = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        var line = 1;
        var recordLine = 1;
        var quoted = false;
        var atFieldStart = true;
        var i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"' when atFieldStart:
                    quoted = true;
                    atFieldStart = false;
                    break;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    atFieldStart = true;
                    break;
                case '\r':
                    break;
                case '\n':
                    fields.Add(field.ToString());
                    field.Clear();
                    records.Add((recordLine, fields));
                    fields = new List<string>();
                    atFieldStart = true;
                    line++;
                    recordLine = line;
                    break;
                default:
                    field.Append(c);
                    atFieldStart = false;
                    break;
            }
        }
        if (field.Length > 0 || fields.Count > 0 || !atFieldStart)
        {
            fields.Add(field.ToString());
            records.Add((recordLine, fields));
        }
        records.RemoveAll(r => r.Item2.Count == 1 && r.Item2[0].Length == 0);
        return records;
    }
}
