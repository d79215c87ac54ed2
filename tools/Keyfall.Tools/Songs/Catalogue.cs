/*
 * Loads the three CSV files of the song recipe into memory and checks them against each other.
 * Load is the way in: it reads the entries, then the title and composer rows, and only then runs
 * the cross-checks, which need all three. Problems are gathered in one list and thrown together as
 * a SongImportException, so a single run shows them all. TextsCsv relies on those checks when it
 * looks up the texts of each entry.
 */
using Keyfall.Import;

namespace Keyfall.Tools.Songs;

/// <summary>
/// The song catalogue recipe (catalogue.csv beside this code): one row per song in play order, with
/// its source (abc/NAME.abc of ours, or music/FOLDER/NAME.mid from the curated music folder), its
/// import options and its song-table values. titles.csv and composers.csv hold the texts of every language.
/// </summary>
public sealed class Catalogue
{
    /// <summary>
    /// The order here is the column order of the table that TextsCsv writes, and each code is also
    /// the column name looked up in the title and composer rows.
    /// </summary>
    public static readonly string[] Languages = ["en", "kr", "jp", "vn", "id", "pt", "es", "th", "tr", "zhcn", "zhtw", "ru"];

    public List<CatalogueEntry> Entries { get; } = new();

    /// <summary>
    /// Keyed by the song's name column; if a name has several rows, the last one read wins.
    /// </summary>
    public Dictionary<string, Dictionary<string, string>> Titles { get; } = new();

    public Dictionary<string, Dictionary<string, string>> Composers { get; } = new();

    public static string Folder(string root) => Path.Combine(root, "tools", "Keyfall.Tools", "Songs");

    public static Catalogue Load(string songsFolder)
    {
        var catalogue = new Catalogue();
        var errors = new List<string>();
        foreach (var row in Csv.Read(Path.Combine(songsFolder, "catalogue.csv")))
        {
            // A missing or empty cell counts as 0. Text that is not a number adds an error and
            // also yields 0, so reading goes on and later rows are still checked.
            int Int(string column)
            {
                var text = row.GetValueOrDefault(column, "");
                if (text.Length == 0)
                {
                    return 0;
                }
                if (!int.TryParse(text, out var value))
                {
                    errors.Add("catalogue row " + row.GetValueOrDefault("number") + ": " + column + " is not a number: " + text);
                }
                return value;
            }
            catalogue.Entries.Add(new CatalogueEntry(Int("number"), row["name"], row["source"], row.GetValueOrDefault("options", ""),
                row.GetValueOrDefault("composer", ""), Int("price"), Int("locked"), Int("tag"), Int("stepopen")));
        }
        foreach (var row in Csv.Read(Path.Combine(songsFolder, "titles.csv")))
        {
            catalogue.Titles[row["name"]] = row;
        }
        foreach (var row in Csv.Read(Path.Combine(songsFolder, "composers.csv")))
        {
            catalogue.Composers[row["composer"]] = row;
        }
        for (var i = 0; i < catalogue.Entries.Count; i++)
        {
            var e = catalogue.Entries[i];
            // Number must equal the position in the file: a third row numbered 4 is reported as
            // row 3. File names and text keys are built from it.
            if (e.Number != i + 1)
            {
                errors.Add("catalogue row " + (i + 1) + " has number " + e.Number + "; numbers must run 1, 2, 3, ...");
            }
            if (!catalogue.Titles.ContainsKey(e.Name))
            {
                errors.Add("song " + e.Name + " has no row in titles.csv");
            }
            if (!catalogue.Composers.ContainsKey(e.Composer))
            {
                errors.Add("song " + e.Name + ": composer \"" + e.Composer + "\" has no row in composers.csv");
            }
        }
        foreach (var name in catalogue.Entries.GroupBy(e => e.Name).Where(g => g.Count() > 1).Select(g => g.Key))
        {
            errors.Add("song name used twice: " + name);
        }
        if (errors.Count > 0)
        {
            throw new SongImportException(string.Join("; ", errors));
        }
        return catalogue;
    }

    /// <summary>The language-table rows of the songs: SONG_TITLE_n and SONG_COMPOSER_n in every language column.</summary>
    public string TextsCsv()
    {
        var lines = new List<string> { Csv.Line(Languages.Prepend("Key")) };
        foreach (var e in Entries)
        {
            // A language without a column gives an empty cell, so each line keeps the same number
            // of fields as the header.
            lines.Add(Csv.Line(Languages.Select(l => Titles[e.Name].GetValueOrDefault(l, "")).Prepend("SONG_TITLE_" + e.Number)));
            lines.Add(Csv.Line(Languages.Select(l => Composers[e.Composer].GetValueOrDefault(l, "")).Prepend("SONG_COMPOSER_" + e.Number)));
        }
        return string.Join("\n", lines) + "\n";
    }
}
