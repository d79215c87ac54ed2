/*
 * Regenerates the shipped song files and the tables and texts that describe them. ImportAll
 * settles the folders and Build does the work in two passes: first each entry is imported and
 * written, then SetLevels plays the written files and writes them again with their level. After
 * that come the removal of old files, the song table, the texts and the credits. One song's import
 * failure is counted and the rest go on, while a bad recipe or a missing source list stops the
 * build before anything is written.
 */
using System.CommandLine;
using Keyfall.Engine;
using System.Text;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Import;

namespace Keyfall.Tools.Songs;

/// <summary>
/// import-all [--root DIR] [--music DIR]: rebuilds the whole catalogue from its recipe: every song
/// file in assets/songs, the song table, the song texts for the language table and the song credits
/// in assets/README.md. The curated music folder defaults to ../shared/music beside the repository
/// (or KEYFALL_MUSIC).
/// </summary>
public static class ImportAllCommand
{
    public static Command Create()
    {
        var rootOption = CommandLineOptions.Text("--root", "the repository (found from here when left out)");
        var musicOption = CommandLineOptions.Text("--music", "the curated music folder (KEYFALL_MUSIC, else ../shared/music beside the repository)");
        var command = new Command("import-all", "rebuild the whole catalogue from its recipe: song files, song table, song texts and credits") { rootOption, musicOption };
        command.SetAction(result => ImportAll(result.GetValue(rootOption), result.GetValue(musicOption)));
        return command;
    }

    /// <summary>
    /// These two markers bound the generated part of the readme. WriteCredits searches for their
    /// exact text, so changing one makes it miss the existing part and append a second.
    /// </summary>
    public const string CreditsBegin = "<!-- songs:begin -->";
    public const string CreditsEnd = "<!-- songs:end -->";

    private static int ImportAll(string? root, string? music)
    {
        try
        {
            // The root is settled first because the default music folder is derived from it.
            root ??= FindRoot();
            music ??= DefaultMusicFolder(root);
            return Build(root, music, Console.Out);
        }
        catch (SongImportException ex)
        {
            Console.Error.WriteLine("import-all: " + ex.Message);
            return 1;
        }
    }

    public static int Build(string root, string music, TextWriter output)
    {
        var songsFolder = Catalogue.Folder(root);
        var catalogue = Catalogue.Load(songsFolder);
        // Keyed by the file column, which must be unique since ToDictionary throws on a repeated
        // key. SourceFile produces matching keys from the catalogue's source paths.
        var sources = File.Exists(Path.Combine(music, "SOURCES.csv"))
            ? Csv.Read(Path.Combine(music, "SOURCES.csv")).ToDictionary(r => r["file"])
            : throw new SongImportException("no SOURCES.csv in the music folder " + music + " (give --music DIR)");
        var assets = Path.Combine(root, "assets");
        var songs = Path.Combine(assets, "songs");
        Directory.CreateDirectory(songs);
        ShippedOrder.Extend(songs, catalogue.Entries.Select(e => e.FileName).ToList());
        var failures = 0;
        var written = new HashSet<string>();
        var charts = new List<(string File, Keyfall.Import.SongChart Chart)>();
        foreach (var entry in catalogue.Entries)
        {
            try
            {
                // Dropping empty pieces lets an empty options cell give no arguments and makes
                // extra spaces harmless.
                var options = ImportOptions.Parse(entry.Options.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                string path;
                if (entry.IsAbc)
                {
                    path = Path.Combine(songsFolder, entry.Source);
                }
                else
                {
                    var relative = SourceFile(entry);
                    path = Path.Combine(music, relative);
                    // A melody track given in the recipe's options wins. The source list's value
                    // is used only when there is none and its cell holds a whole number.
                    if (options.MelodyTrack == null && sources.TryGetValue(relative, out var row) && int.TryParse(row["melody_track"], out var track))
                    {
                        options.MelodyTrack = track;
                    }
                }
                var chart = ImportCommand.Import(path, options);
                File.WriteAllText(Path.Combine(songs, entry.FileName), SongFileWriter.Write(chart));
                // Reached only after the file is written, so this set names the songs whose import
                // succeeded in this run.
                written.Add(entry.FileName);
                charts.Add((Path.Combine(songs, entry.FileName), chart));
                output.WriteLine(ImportCommand.Summary(entry.FileName, chart));
            }
            catch (SongImportException ex)
            {
                failures++;
                output.WriteLine(entry.FileName + ": FAILED: " + ex.Message);
            }
        }
        // Levels are measured from the files on disk, so this has to follow the loop. Its failures
        // must be added before the clean-up below looks at the count.
        failures += SetLevels(charts, output);
        foreach (var stale in Directory.GetFiles(songs, "*.json").Where(f => !written.Contains(Path.GetFileName(f))))
        {
            // Old files go only after a run without failures. A song that failed to import is not
            // in the written set, so its earlier file would otherwise be deleted as stale.
            if (failures == 0)
            {
                File.Delete(stale);
            }
        }
        // The table lists every catalogue entry, including songs that failed in this run.
        DataTable.Save(Path.Combine(assets, "tables", "SongSheet.json"), SongSheet.TableName, catalogue.Entries.Select(e => new SongSheetData
        {
            index = e.Number,
            price = e.Price,
            locked = e.Locked,
            tag = e.Tag,
            stepopen = e.StepOpen,
        }));
        var texts = Path.Combine(root, "tools", "Keyfall.Tools", "L10n", "texts");
        Directory.CreateDirectory(texts);
        File.WriteAllText(Path.Combine(texts, "songs.csv"), catalogue.TextsCsv());
        WriteCredits(Path.Combine(assets, "README.md"), catalogue, sources);
        // The subtraction happens before the text is joined. Only imported songs are measured, so
        // no song is counted twice: 50 entries with one failed import and one failed level give
        // "48 of 50 songs built, 2 failed".
        output.WriteLine(catalogue.Entries.Count - failures + " of " + catalogue.Entries.Count + " songs built" + (failures > 0 ? ", " + failures + " failed" : ""));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Plays every written song and writes it again with the note level that brings it to the catalogue's loudness.</summary>
    private static int SetLevels(List<(string File, Keyfall.Import.SongChart Chart)> charts, TextWriter output)
    {
        // Each parallel pass writes only the slot of its own index, so no lock is needed, and the
        // messages can be printed afterwards in catalogue order, whichever song finishes first.
        var errors = new string?[charts.Count];
        using (QuietLog.Begin())
        {
            // Uses half the processors but at least one: 8 give 4, while 1 would give 0 and is
            // raised to 1.
            Parallel.For(0, charts.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                var (file, chart) = charts[i];
                var gain = Audio.RenderedSongLevel.Measure(file, File.ReadAllText(file), out var error);
                // A song that cannot be measured keeps the file from the first pass and counts as
                // a failure.
                if (gain == null)
                {
                    errors[i] = Path.GetFileName(file) + ": FAILED to play for its level: " + error;
                    return;
                }
                chart.GainDb = gain;
                File.WriteAllText(file, SongFileWriter.Write(chart));
            });
        }
        foreach (var error in errors.OfType<string>())
        {
            output.WriteLine(error);
        }
        return errors.Count(e => e != null);
    }

    /// <summary>
    /// Cuts the leading "music/" so that the rest is relative to the music folder:
    /// "music/FOLDER/NAME.mid" becomes "FOLDER/NAME.mid". Other sources come back unchanged.
    /// </summary>
    public static string SourceFile(CatalogueEntry entry) =>
        entry.Source.StartsWith("music/", StringComparison.Ordinal) ? entry.Source["music/".Length..] : entry.Source;

    /// <summary>Replaces the song part of the asset notes, keeping whatever the other parts say.</summary>
    private static void WriteCredits(string readme, Catalogue catalogue, Dictionary<string, Dictionary<string, string>> sources)
    {
        var text = new StringBuilder();
        text.AppendLine(CreditsBegin);
        text.AppendLine("## Songs (assets/songs, assets/tables/SongSheet.json)");
        text.AppendLine();
        text.AppendLine("Made by `dotnet run --project tools/Keyfall.Tools -- import-all` from the recipe");
        text.AppendLine("`tools/Keyfall.Tools/Songs/catalogue.csv`: our own ABC transcriptions of public-domain tunes");
        text.AppendLine("(`tools/Keyfall.Tools/Songs/abc/`, with a plain accompaniment from their chord symbols) and public-domain or");
        text.AppendLine("CC-BY MIDI sources, arranged into charts by the song importer. The charts are our own work, released");
        text.AppendLine("under the licence of their source.");
        text.AppendLine();
        text.AppendLine("| file | title | composer | source | licence |");
        text.AppendLine("| --- | --- | --- | --- | --- |");
        foreach (var e in catalogue.Entries)
        {
            // The song's name stands in only when there is no "en" column; an empty "en" cell
            // stays empty.
            var title = catalogue.Titles[e.Name].GetValueOrDefault("en", e.Name);
            var composer = catalogue.Composers[e.Composer].GetValueOrDefault("en", e.Composer);
            string source, licence;
            if (e.IsAbc)
            {
                source = "our ABC transcription `" + e.Source + "` of the traditional tune";
                licence = "Public Domain";
            }
            else
            {
                // A source without a row in the list is still credited, with its catalogue path
                // and an empty licence.
                var row = sources.GetValueOrDefault(SourceFile(e));
                source = row == null ? e.Source : row["source"];
                licence = row == null ? "" : row["licence"] + (row["credit"].Length > 0 ? ": " + row["credit"] : "");
            }
            // A bare | inside a cell would start a new table column, so it is escaped.
            text.AppendLine("| " + string.Join(" | ", new[] { e.FileName, title, composer, source, licence }.Select(c => c.Replace("|", "\\|"))) + " |");
        }
        text.AppendLine(CreditsEnd);
        var old = File.Exists(readme) ? File.ReadAllText(readme) : "# Assets\n\nWhat each asset is, where it comes from, its licence and how it was made.\n\n";
        var begin = old.IndexOf(CreditsBegin, StringComparison.Ordinal);
        var end = old.IndexOf(CreditsEnd, StringComparison.Ordinal);
        // With both markers in order, only the text from the first to the end of the second is
        // replaced. Otherwise the part is appended after a blank line. The new text loses its
        // final line feed in the first case, because the old text after the marker brings its own.
        var updated = begin >= 0 && end > begin
            ? old[..begin] + text.ToString().TrimEnd('\n') + old[(end + CreditsEnd.Length)..]
            : old.TrimEnd('\n') + "\n\n" + text;
        File.WriteAllText(readme, updated);
    }

    /// <summary>The curated music folder: KEYFALL_MUSIC, else ../shared/music beside the repository.</summary>
    public static string DefaultMusicFolder(string root) =>
        Environment.GetEnvironmentVariable("KEYFALL_MUSIC") ?? Path.Combine(root, "..", "shared", "music");

    /// <summary>
    /// Climbs from the current directory to the first folder holding Keyfall.slnx, so the command
    /// also works from a subfolder.
    /// </summary>
    public static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new SongImportException("run inside the repository (no Keyfall.slnx found above " + Directory.GetCurrentDirectory() + ") or give --root DIR");
    }
}
