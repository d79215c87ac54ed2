/*
 * Checks four data tables in two stages. ReadSheet compares a sheet with its entry in Schemas,
 * reports wrong shapes and turns the rows into dictionaries of typed values; Check then passes
 * them to the rules for tiles, quests or options. A cell that is missing or of the wrong kind is
 * reported once by ReadSheet and left out of its row, which is why the rules ask with TryGetValue
 * and skip what is absent. The keys of the language table are read once, before the sheets, and
 * shared by the tile and quest rules.
 */
using System.Globalization;
using System.Text.Json;

namespace Keyfall.Tools.Check;

/// <summary>
/// What the data tables must not ship: a table without SheetName, WorksheetName or dataArray, a row that
/// lacks a field the game reads or has one it does not, a field of the wrong kind, and values the game
/// cannot use (an unknown lock type or quest kind, a quest group without quests, an option the profile
/// needs missing or not a whole number, a skin or quest without its texts).
/// </summary>
public sealed class TableRowChecks : IAssetChecker
{
    /// <summary>
    /// Decides what Read stores for a cell: an int for Int, a string for Text. The casts in the
    /// rule methods depend on that, so a kind changed in Schemas needs its casts changed as well.
    /// </summary>
    private enum Kind
    {
        Int,
        Text,
    }

    /// <summary>
    /// Each list is complete in both directions: a row lacking one of these fields is a fault, and
    /// so is a row with a field not named here. A new column must therefore be added here together
    /// with the table.
    /// </summary>
    private static readonly Dictionary<string, (string Field, Kind Kind)[]> Schemas = new(StringComparer.Ordinal)
    {
        ["SongSheet"] = new[] { ("index", Kind.Int), ("price", Kind.Int), ("locked", Kind.Int), ("tag", Kind.Int), ("stepopen", Kind.Int) },
        ["TileSheet"] = new[] { ("Index", Kind.Int), ("Locktype", Kind.Text), ("Price", Kind.Int), ("Voice", Kind.Int), ("Tag", Kind.Int), ("Count", Kind.Int) },
        ["QuestSheet"] = new[] { ("Index", Kind.Int), ("Type", Kind.Int), ("Cleartype", Kind.Text), ("Jewel", Kind.Int), ("Param1", Kind.Int) },
        ["DataSheet"] = new[] { ("Key", Kind.Text), ("Variable", Kind.Text) },
    };

    private static readonly string[] LockTypes = { "Free", "Ad", "Jewel", "None" };

    /// <summary>
    /// Compared without regard to case, whereas the lock types above must match exactly.
    /// </summary>
    private static readonly string[] QuestKinds = { "PLAY_SONG", "PLAY_SONG_NORMAL", "PLAY_SONG_HARD", "GET_SONG_STAR_COUNT", "GET_SONG_CROWN_COUNT", "SHARE_WITH_FRIENDS" };

    /// <summary>The options the player profile parses as whole numbers.</summary>
    public static readonly string[] RequiredOptions = { "DAILY_BONUS_REWARD_FREE_JEWEL_COUNT", "DAILY_BONUS_REWARD_AD_JEWEL_COUNT_1", "DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT" };

    public string Name => "tables";

    public int Check(string assetsFolder, CheckReport report)
    {
        // Null when the language table cannot be read; the rules then leave out their text tests
        // instead of reporting each text as missing.
        var keys = TextKeys(assetsFolder);
        var checkedRows = 0;
        foreach (var (sheet, schema) in Schemas)
        {
            var rows = ReadSheet(assetsFolder, sheet, schema, report);
            // ReadSheet has already reported why the sheet is unusable, and the other sheets are
            // still checked.
            if (rows == null)
            {
                continue;
            }
            checkedRows += rows.Count;
            // SongSheet has no case because its rows get only the field and kind tests of
            // ReadSheet here; SongChecks compares them with the songs.
            switch (sheet)
            {
                case "TileSheet":
                    CheckTiles(rows, keys, report);
                    break;
                case "QuestSheet":
                    CheckQuests(rows, keys, report);
                    break;
                case "DataSheet":
                    CheckOptions(rows, report);
                    break;
            }
        }
        return checkedRows;
    }

    /// <summary>
    /// Returns null only when there are no rows to judge: no file, unreadable JSON or no dataArray.
    /// Faults inside rows are reported, and the remaining rows still come back.
    /// </summary>
    private List<Dictionary<string, object>>? ReadSheet(string assetsFolder, string sheet, (string Field, Kind Kind)[] schema, CheckReport report)
    {
        var subject = "tables/" + sheet + ".json";
        var path = Path.Combine(assetsFolder, "tables", sheet + ".json");
        if (!File.Exists(path))
        {
            report.Fault(Name, subject, "missing");
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            report.Fault(Name, subject, "unreadable: " + ex.Message);
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            foreach (var header in new[] { "SheetName", "WorksheetName" })
            {
                // The object test must come first, since TryGetProperty throws on any other kind
                // of element. A missing header is reported, but reading goes on to the rows.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(header, out var value) || value.ValueKind != JsonValueKind.String)
                {
                    report.Fault(Name, subject, "has no " + header);
                }
            }
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("dataArray", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                report.Fault(Name, subject, "has no dataArray");
                return null;
            }
            var rows = new List<Dictionary<string, object>>();
            var number = 0;
            foreach (var row in array.EnumerateArray())
            {
                // Counted before the row is tested, so that the number in the message is the row's
                // place in the file, starting from 1.
                number++;
                var rowSubject = subject + " row " + number;
                if (row.ValueKind != JsonValueKind.Object)
                {
                    report.Fault(Name, rowSubject, "is not an object");
                    continue;
                }
                var values = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var (field, kind) in schema)
                {
                    if (!row.TryGetProperty(field, out var cell))
                    {
                        report.Fault(Name, rowSubject, "has no field " + field);
                        continue;
                    }
                    var value = Read(cell, kind);
                    if (value == null)
                    {
                        report.Fault(Name, rowSubject, field + " must be " + (kind == Kind.Int ? "a whole number" : "a text"));
                        continue;
                    }
                    // Only cells of the right kind get this far, so a value found in a row can be
                    // cast without another test.
                    values[field] = value;
                }
                // Names are compared exactly. A SongSheet row with Price instead of price gives
                // two faults: one for the missing field and one for the extra.
                foreach (var extra in row.EnumerateObject().Where(p => schema.All(s => s.Field != p.Name)))
                {
                    report.Fault(Name, rowSubject, "has field " + extra.Name + ", which the game does not read");
                }
                // A row with faulty cells is kept, so its good cells still go through the rules.
                rows.Add(values);
            }
            return rows;
        }
    }

    /// <summary>
    /// Returns null for a cell of the wrong kind, which the caller turns into a fault. A number in
    /// a Text field is not converted.
    /// </summary>
    private static object? Read(JsonElement cell, Kind kind)
    {
        if (kind == Kind.Text)
        {
            return cell.ValueKind == JsonValueKind.String ? cell.GetString() : null;
        }
        // Takes whole numbers in the int range: 5 passes, while 5.5 and 3000000000 fall through to
        // null.
        if (cell.ValueKind == JsonValueKind.Number && cell.TryGetInt32(out var number))
        {
            return number;
        }
        // Whole numbers written as text are accepted as well, so "5" is stored as the int 5; an
        // empty text gives null.
        if (cell.ValueKind == JsonValueKind.String && int.TryParse(cell.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
        {
            return number;
        }
        return null;
    }

    private void CheckTiles(List<Dictionary<string, object>> rows, HashSet<string>? keys, CheckReport report)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var subject = "tables/TileSheet.json row " + (i + 1);
            // Position and Index must agree because the text key below is built from the position:
            // row 3 needs Index 3 and the text CAT_NAME_3.
            if (row.TryGetValue("Index", out var index) && (int)index != i + 1)
            {
                report.Fault(Name, subject, "Index is " + index + "; row k must have Index k");
            }
            if (row.TryGetValue("Locktype", out var lockType) && !LockTypes.Contains((string)lockType, StringComparer.Ordinal))
            {
                report.Fault(Name, subject, "Locktype " + lockType + " is not Free, Ad, Jewel or None");
            }
            // Both limits are allowed: 0 and 16 pass, -1 and 17 do not.
            if (row.TryGetValue("Voice", out var voice) && (int)voice is < 0 or > 16)
            {
                report.Fault(Name, subject, "Voice " + voice + " is outside 0 to 16");
            }
            if (keys != null && !keys.Contains("CAT_NAME_" + (i + 1)))
            {
                report.Fault(Name, subject, "no text CAT_NAME_" + (i + 1) + " in the language table");
            }
        }
    }

    private void CheckQuests(List<Dictionary<string, object>> rows, HashSet<string>? keys, CheckReport report)
    {
        // Quest numbers may come in any order and with gaps; they only have to be unique and
        // include 1.
        var indexes = new HashSet<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var subject = "tables/QuestSheet.json row " + (i + 1);
            if (row.TryGetValue("Index", out var index) && !indexes.Add((int)index))
            {
                report.Fault(Name, subject, "Index " + index + " is used twice");
            }
            if (row.TryGetValue("Type", out var type) && (int)type is < 1 or > 3)
            {
                report.Fault(Name, subject, "Type " + type + " is not a quest group 1, 2 or 3");
            }
            if (row.TryGetValue("Param1", out var target) && (int)target < 1)
            {
                report.Fault(Name, subject, "Param1 (the target) must be 1 or more");
            }
            if (row.TryGetValue("Jewel", out var jewel) && (int)jewel < 0)
            {
                report.Fault(Name, subject, "Jewel must not be negative");
            }
            // The text keys are made from the kind, so without one there is nothing more to test
            // in this row. Further tests that do not need the kind belong above this point.
            if (!row.TryGetValue("Cleartype", out var kindValue))
            {
                continue;
            }
            var kind = (string)kindValue;
            if (!QuestKinds.Contains(kind, StringComparer.OrdinalIgnoreCase))
            {
                report.Fault(Name, subject, "Cleartype " + kind + " is not a quest kind");
            }
            // The keys use the kind as spelled in the row, and the lookup is exact. PLAY_SONG
            // needs QUEST_TITLE_PLAY_SONG and QUEST_DESC_PLAY_SONG.
            foreach (var key in new[] { "QUEST_TITLE_" + kind, "QUEST_DESC_" + kind })
            {
                if (keys != null && !keys.Contains(key))
                {
                    report.Fault(Name, subject, "no text " + key + " in the language table");
                }
            }
        }
        // An empty table skips this fault, since the loop below reports all three groups as
        // missing anyway.
        if (rows.Count > 0 && !indexes.Contains(1))
        {
            report.Fault(Name, "tables/QuestSheet.json", "no quest numbered 1 (the stand-in for an empty group)");
        }
        for (var group = 1; group <= 3; group++)
        {
            if (!rows.Any(r => r.TryGetValue("Type", out var t) && (int)t == group))
            {
                report.Fault(Name, "tables/QuestSheet.json", "no quest in group " + group);
            }
        }
    }

    private void CheckOptions(List<Dictionary<string, object>> rows, CheckReport report)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            // TryAdd keeps the first value of a repeated key, so that is the one the number test
            // below judges. Rows lacking either cell were reported by ReadSheet and are passed
            // over.
            if (row.TryGetValue("Key", out var key) && row.TryGetValue("Variable", out var value) && !options.TryAdd((string)key, (string)value))
            {
                report.Fault(Name, "tables/DataSheet.json", "option " + key + " appears more than once");
            }
        }
        // NumberStyles.None admits digits only: "10" passes, but "-1", "+5", " 5" and an empty
        // text fail, as does a number beyond the int range.
        foreach (var option in RequiredOptions)
        {
            if (!options.TryGetValue(option, out var value))
            {
                report.Fault(Name, "tables/DataSheet.json", "no option " + option);
            }
            else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                report.Fault(Name, "tables/DataSheet.json", "option " + option + " is '" + value + "', not a whole number of jewels");
            }
        }
    }

    /// <summary>The keys of the language table, or null when it cannot be read (the texts checker reports that).</summary>
    private static HashSet<string>? TextKeys(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, "tables", "LangSheet.json");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (!document.RootElement.TryGetProperty("dataArray", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            // Rows that are not objects or have no text key are dropped silently. The kind test
            // has to precede TryGetProperty, which throws on a non-object.
            return array.EnumerateArray()
                .Where(r => r.ValueKind == JsonValueKind.Object && r.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
                .Select(r => r.GetProperty("key").GetString()!)
                .ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // Null is distinct from an empty set: null turns the text tests off, while an empty
            // set would report each text as missing. A missing file ends up here too, through
            // IOException.
            return null;
        }
    }
}
