/*
 * Checks the song files one by one, then the order they shipped in, then the two tables that
 * describe them. Check sorts the files, and a song's place in that order is its number, which must
 * agree with its file name, its song-table row and its text keys. CheckSong first builds a song
 * through the game's parser and then walks the raw JSON for timing and clip faults that it reports
 * itself. Rows loads either table for CheckTable and CheckTexts. Faults are collected in the
 * report, so a bad song does not hide the next one.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Tools.Play;

namespace Keyfall.Tools.Check;

/// <summary>
/// What a release must not ship in its songs: a song that does not build through the game's chart
/// code, a tier-point count other than three, notes off the 0.25 s grid, a tile that starts inside a
/// long tile, a note after the end of its long tile (letting go silences it), a note without a clip in sounds/, a song without its song-table row (or a row without
/// a song), a title or composer missing from a language column, and a shipped song that moved.
/// </summary>
public sealed partial class SongChecks : IAssetChecker
{
    /// <summary>
    /// A title or composer needs a text that is not blank in each of these columns of the language
    /// table.
    /// </summary>
    public static readonly string[] LanguageColumns = ["en", "kr", "jp", "vn", "id", "pt", "es", "th", "tr", "zhcn", "zhtw", "ru"];
    /// <summary>
    /// Both the grid step in seconds and the shortest length a tile is given; only a tile longer
    /// than this counts as long.
    /// </summary>
    private const double Slot = 0.25;

    public string Name => "songs";

    public int Check(string assetsFolder, CheckReport report)
    {
        var songs = Path.Combine(assetsFolder, "songs");
        // Ordinal order equals numeric order because the names start with three padded digits. The
        // numbering test below rests on this sort.
        var files = Directory.Exists(songs)
            ? Directory.GetFiles(songs, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList()
            : new List<string?>();
        if (files.Count == 0)
        {
            report.Fault(Name, "songs/", "no song files");
            return 0;
        }
        var clips = ClipNames(Path.Combine(assetsFolder, "sounds"));
        var host = new HeadlessHost(assetsFolder: assetsFolder);
        var parser = SongParser.Inst;
        parser.isTestTool = true;
        for (var k = 0; k < files.Count; k++)
        {
            var file = files[k]!;
            var match = SongFileName().Match(file);
            // The number must equal the place in the sorted list. With 001, 003 and 004, the
            // second file is expected to be 2 and the third 3, so one gap faults both files after
            // it. Parse runs only after a match, on exactly three digits.
            if (!match.Success || int.Parse(match.Groups[1].Value) != k + 1)
            {
                report.Fault(Name, file, "named out of order: song " + (k + 1) + " must be " + (k + 1).ToString("000") + "-NAME.json");
            }
            CheckSong(file, File.ReadAllText(Path.Combine(songs, file)), parser, clips, report);
        }
        var shipped = Songs.ShippedOrder.Read(songs);
        var move = Songs.ShippedOrder.FirstMove(shipped, files.OfType<string>().ToList());
        // An empty record and a moved song are both faults; the text about a missing record is
        // used only when no move was found.
        if (shipped.Count == 0 || move != null)
        {
            report.Fault(Name, "songs/" + Songs.ShippedOrder.FileName, move ?? "missing: the record of the order songs shipped in");
        }
        CheckTable(assetsFolder, files.Count, report);
        CheckTexts(assetsFolder, files.Count, report);
        // Nothing after its construction uses host, so without this call the collector could
        // reclaim it while songs are still being parsed.
        GC.KeepAlive(host);
        return files.Count;
    }

    /// <summary>
    /// Works in two passes over the same text: the parser's verdict first, then the notes as
    /// written. A song that fails to build still gets the second pass if its JSON can be read, so
    /// its note faults show up in the same run.
    /// </summary>
    private void CheckSong(string file, string text, SongParser parser, HashSet<string> clips, CheckReport report)
    {
        bool built;
        using (QuietLog.Begin())
        {
            built = parser.ParseTheSong(text, null);
        }
        if (!built)
        {
            report.Fault(Name, file, "does not build: " + parser.LastError);
        }
        // The parser's results are read only after a successful build; a failed one has no mends
        // to list.
        foreach (var mend in built ? parser.LastMends : Array.Empty<string>())
        {
            report.Fault(Name, file, "plays only mended: " + mend);
        }
        // A failed build falls back to counting in the text, where -1 means unreadable and skips
        // the test. Three points with only two on the time of their tile is still a fault; without
        // a build both figures are the same, so just the count matters.
        var tierPoints = built ? parser.listUpgradePointOfTier.Count : CountTierPoints(text);
        var scored = built ? parser.FileTierScoreCount : tierPoints;
        if (tierPoints >= 0 && (tierPoints != SongParser.TierPointsPerSong || scored != SongParser.TierPointsPerSong))
        {
            report.Fault(Name, file, tierPoints + " tier points (" + scored + " on the time of their tile); a song needs exactly 3");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return; // already reported as a build failure
        }
        using (document)
        {
            if (!document.RootElement.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
            {
                return;
            }
            // Findings are gathered over all tracks so that each kind gives one fault per song,
            // with the first case as its sample, or, for clips, each missing name once in sorted
            // order.
            var offGrid = new List<string>();
            var missing = new SortedSet<string>(StringComparer.Ordinal);
            var overlaps = new List<string>();
            var afterHold = new List<string>();
            foreach (var track in tracks.EnumerateArray())
            {
                // A track without a duration passes here, unlike a note without one.
                if (track.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number && !OnGrid(d.GetDouble()))
                {
                    offGrid.Add("track duration " + d.GetDouble());
                }
                if (!track.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }
                // The lowest double means that no tile has started yet. It is set again for each
                // track, so tiles of different tracks are never compared.
                var tileEnd = double.MinValue;
                var tileStart = 0.0;
                foreach (var note in notes.EnumerateArray())
                {
                    var name = note.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? SongLimits.ReadText(n) ?? "" : "";
                    var time = Number(note, "time");
                    var duration = Number(note, "duration");
                    if (!OnGrid(time) || !OnGrid(duration))
                    {
                        offGrid.Add(name + " at " + time + " (" + duration + " s)");
                    }
                    // The end of the name decides the role: 0 starts a tile, -1 marks a tier point
                    // and needs no clip, and anything else is a note that must have a clip.
                    if (name.EndsWith('0'))
                    {
                        // Only a start strictly inside counts. For a tile at 1.0 s lasting 1.0 s,
                        // a start at 1.5 is an overlap, while 1.0 and 2.0 are not.
                        if (time < tileEnd - 1e-6 && time > tileStart + 1e-6)
                        {
                            overlaps.Add(time + " s inside the long tile at " + tileStart + " s");
                        }
                        // A second start at the same time does not replace the current tile, so
                        // the first one's length stands.
                        if (time > tileStart + 1e-6 || tileEnd == double.MinValue)
                        {
                            tileStart = time;
                            // A duration below one slot counts as a full slot: a tile at 2.0 s
                            // with duration 0 ends at 2.25.
                            tileEnd = time + Math.Max(Slot, duration);
                        }
                    }
                    else if (!name.EndsWith("-1", StringComparison.Ordinal))
                    {
                        if (!clips.Contains(name))
                        {
                            missing.Add(name.Length == 0 ? "(a note without a name)" : name);
                        }
                        // The first test lets only long tiles through, and also fails before any
                        // tile has started. For a tile from 1.0 to 1.5 s, a note at 1.25 is kept
                        // and one at 1.5 is reported.
                        if (tileEnd - tileStart > Slot + 1e-6 && time >= tileEnd - 1e-6)
                        {
                            afterHold.Add(name + " at " + time);
                        }
                    }
                }
            }
            if (offGrid.Count > 0)
            {
                report.Fault(Name, file, offGrid.Count + " off the 0.25 s grid, first " + offGrid[0]);
            }
            if (overlaps.Count > 0)
            {
                report.Fault(Name, file, overlaps.Count + " tiles start inside a long tile, first at " + overlaps[0]);
            }
            if (afterHold.Count > 0)
            {
                report.Fault(Name, file, "notes after the end of their long tile are lost when it is let go: " + afterHold[0] + " (" + afterHold.Count + " in all)");
            }
            if (missing.Count > 0)
            {
                report.Fault(Name, file, "no clip in sounds/ for " + string.Join(", ", missing));
            }
        }
    }

    /// <summary>Tier-point notes after the first head note of each track, as the chart counts them; -1 for unreadable text.</summary>
    private static int CountTierPoints(string text)
    {
        // Uses the same reading options as CheckSong, so both agree on which texts are readable.
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
            {
                return 0;
            }
            var count = 0;
            foreach (var track in tracks.EnumerateArray())
            {
                if (!track.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }
                // Starts again for each track: tier points ahead of a track's first tile start are
                // not counted. A point, a tile start and two more points give 2.
                var headSeen = false;
                foreach (var note in notes.EnumerateArray())
                {
                    var name = note.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? SongLimits.ReadText(n) ?? "" : "";
                    headSeen |= name.EndsWith('0');
                    count += headSeen && name.EndsWith("-1", StringComparison.Ordinal) ? 1 : 0;
                }
            }
            return count;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    private void CheckTable(string assetsFolder, int songCount, CheckReport report)
    {
        var path = Path.Combine(assetsFolder, "tables", SongSheet.TableName + ".json");
        if (!File.Exists(path))
        {
            report.Fault(Name, "tables/SongSheet.json", "missing: every song needs its table row");
            return;
        }
        var rows = Rows(path, report, "tables/SongSheet.json");
        if (rows == null)
        {
            return;
        }
        // Rows and songs are paired by position alone. Five songs and three rows report songs 4
        // and 5 here; three songs and five rows report rows 4 and 5 in the next loop. At most one
        // of the two loops runs.
        for (var k = rows.Count; k < songCount; k++)
        {
            report.Fault(Name, "tables/SongSheet.json", "no row for song " + (k + 1));
        }
        for (var k = songCount; k < rows.Count; k++)
        {
            report.Fault(Name, "tables/SongSheet.json", "row " + (k + 1) + " has no song file");
        }
        // A fraction or a number too large for an int is a fault too, as TryGetInt32 refuses both.
        // A row without a numeric price is passed over; TableRowChecks reports that.
        for (var k = 0; k < rows.Count; k++)
        {
            // A price of 0 is a song opened by a rewarded video; below 0 it would pay the player for it.
            if (rows[k].TryGetProperty("price", out var price) && price.ValueKind == JsonValueKind.Number && (!price.TryGetInt32(out var jewels) || jewels < 0))
            {
                report.Fault(Name, "tables/SongSheet.json", "row " + (k + 1) + " has a price below 0 or out of range: " + price.GetRawText());
            }
        }
    }

    private void CheckTexts(string assetsFolder, int songCount, CheckReport report)
    {
        var path = Path.Combine(assetsFolder, "tables", "LangSheet.json");
        if (!File.Exists(path))
        {
            report.Fault(Name, "tables/LangSheet.json", "missing: song titles and composers have no texts");
            return;
        }
        var rows = Rows(path, report, "tables/LangSheet.json");
        if (rows == null)
        {
            return;
        }
        // If a key occurs twice, the later row replaces the earlier one and is the one judged.
        var byKey = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (row.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String)
            {
                byKey[key.GetString()!] = row;
            }
        }
        // Text keys count from 1 like the songs: song 3 needs SONG_TITLE_3 and SONG_COMPOSER_3.
        for (var n = 1; n <= songCount; n++)
        {
            foreach (var prefix in new[] { "SONG_TITLE_", "SONG_COMPOSER_" })
            {
                var key = prefix + n;
                // A missing row is treated as a row with no texts, so all columns are named in the
                // fault. White space alone counts as empty.
                var empty = byKey.TryGetValue(key, out var row)
                    ? LanguageColumns.Where(c => !row.TryGetProperty(c, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Trim().Length == 0).ToList()
                    : LanguageColumns.ToList();
                if (empty.Count > 0)
                {
                    report.Fault(Name, "tables/LangSheet.json", key + " has no text in " + string.Join(", ", empty));
                }
            }
        }
    }

    /// <summary>
    /// Null means the fault is already reported and the caller should just return; an empty
    /// dataArray gives an empty list instead. Comments and trailing commas make a table unreadable
    /// here, though song files may have them.
    /// </summary>
    private List<JsonElement>? Rows(string path, CheckReport report, string subject)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (!document.RootElement.TryGetProperty("dataArray", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                report.Fault(Name, subject, "has no dataArray");
                return null;
            }
            // Elements belong to the document, which is disposed on return, so each row is cloned
            // to outlive it.
            return array.EnumerateArray().Select(e => e.Clone()).ToList();
        }
        catch (JsonException ex)
        {
            report.Fault(Name, subject, "unreadable: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Extensions match in any case, but the clip names keep theirs and must equal the note name
    /// exactly. A missing folder gives an empty set, so each sounding note is then reported.
    /// </summary>
    private static HashSet<string> ClipNames(string folder) => Directory.Exists(folder)
        ? Directory.GetFiles(folder).Where(f => f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.Ordinal)
        : new HashSet<string>(StringComparer.Ordinal);

    /// <summary>
    /// A missing or non-numeric value becomes NaN, which OnGrid refuses, so the note is reported as
    /// off the grid.
    /// </summary>
    private static double Number(JsonElement note, string name) =>
        note.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    /// <summary>
    /// The tolerance is in slots, to absorb rounding: 0.75 s is 3 slots and passes, 0.3 s is 1.2
    /// slots and fails.
    /// </summary>
    private static bool OnGrid(double value) => !double.IsNaN(value) && Math.Abs(value / Slot - Math.Round(value / Slot)) < 1e-6;

    /// <summary>
    /// Accepts names like 007-my-song.json; a capital letter, a space or a fourth digit in the
    /// number does not match.
    /// </summary>
    [GeneratedRegex("^([0-9]{3})-[a-z0-9-]+\\.json$")]
    private static partial Regex SongFileName();
}
