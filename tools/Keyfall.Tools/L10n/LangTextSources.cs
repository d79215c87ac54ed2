/*
 * Load and FromText both end in Add, which splits a CSV text into records, checks the header and
 * appends to Rows; Load feeds it the files of a folder, FromText a single string. Rows and
 * Problems grow across all files of one instance. Check Problems before using Rows, because a row
 * with a key but a wrong cell count is both reported and kept.
 */
namespace Keyfall.Tools.L10n;

/// <summary>
/// The text sources of the language table: every *.csv in one folder, read in file-name order, each with
/// the header "Key" and the twelve language columns. Problems of form are collected, not thrown, so that
/// the check tool can report all of them at once.
/// </summary>
public sealed class LangTextSources
{
    public List<LangTextRow> Rows { get; } = new();

    public List<string> Problems { get; } = new();

    public static LangTextSources Load(string folder)
    {
        var sources = new LangTextSources();
        if (!Directory.Exists(folder))
        {
            sources.Problems.Add("text folder missing: " + folder);
            return sources;
        }
        // GetFiles promises no order; the ordinal sort makes the row order the same on every
        // machine.
        foreach (var path in Directory.GetFiles(folder, "*.csv").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            sources.Read(path);
        }
        return sources;
    }

    public static LangTextSources FromText(string fileName, string csv)
    {
        var sources = new LangTextSources();
        sources.Add(fileName, csv);
        return sources;
    }

    private void Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            Problems.Add(Path.GetFileName(path) + ": unreadable (" + ex.Message + ")");
            return;
        }
        Add(Path.GetFileName(path), text);
    }

    private void Add(string file, string csv)
    {
        var records = Csv.Records(csv);
        if (records.Count == 0)
        {
            Problems.Add(file + ": empty file");
            return;
        }
        var expected = new[] { "Key" }.Concat(LangColumns.Names).ToArray();
        var header = records[0].Fields.Select(f => f.Trim()).ToArray();
        // Names and order must match, apart from surrounding spaces, since cells are given to
        // languages by position alone. A file with another header adds no rows.
        if (!header.SequenceEqual(expected))
        {
            Problems.Add(file + ":1: header must be " + string.Join(",", expected));
            return;
        }
        foreach (var (line, fields) in records.Skip(1))
        {
            var key = fields[0].Trim();
            if (fields.Count != expected.Length)
            {
                Problems.Add(file + ":" + line + ": " + (key.Length == 0 ? "row" : key) + " has " + fields.Count + " cells, not " + expected.Length);
            }
            if (key.Length == 0)
            {
                Problems.Add(file + ":" + line + ": row without a key");
                continue;
            }
            // Cut or padded to one text per column: a key with 3 texts is reported as 4 cells, not
            // 13, and then gets 9 empty texts.
            var texts = fields.Skip(1).Take(LangColumns.Names.Count).ToList();
            while (texts.Count < LangColumns.Names.Count)
            {
                texts.Add("");
            }
            // Keys are not compared with earlier rows, so a repeated key gives several rows.
            Rows.Add(new LangTextRow(file, line, key, texts));
        }
    }
}
