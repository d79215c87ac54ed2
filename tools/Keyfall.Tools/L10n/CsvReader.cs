/*
 * Walks the text once, character by character, with two flags as its state: whether it is inside
 * quotes, and whether a quote would still open a field. Commas and line feeds end fields and
 * records only outside quotes. Malformed input is never refused; an unclosed quote simply takes
 * the rest of the text into its field.
 */
using System.Text;

namespace Keyfall.Tools.L10n;

/// <summary>
/// Reads comma-separated text as translators' spreadsheets write it: fields may be quoted, a quote inside
/// a quoted field is doubled, and a quoted field may span lines.
/// </summary>
public static class CsvReader
{
    /// <summary>The records of <paramref name="text"/>, each with the line number it starts on (from 1).</summary>
    public static List<(int Line, List<string> Fields)> Parse(string text)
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
                    // A doubled quote is one literal quote, and the second is skipped: "a""b"
                    // gives a"b.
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
                    // A new list, not a cleared one, because the stored record holds the old one.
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
        // Ends a last record that has no line feed; "a," still gives two fields, the second empty.
        if (field.Length > 0 || fields.Count > 0 || !atFieldStart)
        {
            fields.Add(field.ToString());
            records.Add((recordLine, fields));
        }
        // A blank line has become one empty field by now; dropping it here leaves the other
        // records' line numbers intact.
        records.RemoveAll(r => r.Item2.Count == 1 && r.Item2[0].Length == 0);
        return records;
    }
}
