/*
 * Checks the language table on its own terms, against the fonts and against the texts it is built
 * from. Check has ReadRows turn the JSON into keys and cells, and ends early when that gives null.
 * Otherwise it loads the font chains, tests each row's key and cells, and last compares all rows
 * with a fresh build of the sources. ReadRows reports absent fields and leaves them out of the
 * cells, so CheckCells can pass over them. The English cell is the reference for the placeholders
 * of the other columns.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Tools.L10n;

namespace Keyfall.Tools.Check;

/// <summary>
/// What the language table must not ship: a row without one of its thirteen fields, a key twice or not in
/// upper snake case, an empty cell, a placeholder ({0}, {1:00}) that a translation lost or invented, a
/// character that the language's font chain cannot draw, and a table older than its text sources.
/// </summary>
public sealed partial class LangTextChecks : IAssetChecker
{
    private const string Table = "tables/LangSheet.json";

    /// <summary>
    /// Null means the folder is worked out from the assets folder at each check.
    /// </summary>
    private readonly string? _sourcesFolder;

    /// <summary>Checks against the text sources beside the assets folder (tools/Keyfall.Tools/L10n/texts), when they exist.</summary>
    public LangTextChecks(string? sourcesFolder = null)
    {
        _sourcesFolder = sourcesFolder;
    }

    public string Name => "texts";

    public int Check(string assetsFolder, CheckReport report)
    {
        var path = Path.Combine(assetsFolder, "tables", "LangSheet.json");
        if (!File.Exists(path))
        {
            report.Fault(Name, Table, "missing");
            return 0;
        }
        var rows = ReadRows(path, report);
        if (rows == null)
        {
            return 0;
        }
        var fonts = FontChains.Load(Path.Combine(assetsFolder, "fonts"));
        foreach (var problem in fonts.Problems)
        {
            report.Fault(Name, "fonts", problem);
        }
        // A missing family is reported once here, and CheckCells then skips the drawing test for
        // its columns instead of faulting every cell.
        foreach (var family in new[] { LangColumns.TextFamily, LangColumns.CjkFamily, LangColumns.DisplayFamily }.Where(f => !fonts.HasFamily(f)))
        {
            report.Fault(Name, "fonts/fonts.json", "no family " + family);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, cells) in rows)
        {
            // A repeated row is still checked in full and still counts in the comparison with the
            // sources.
            if (!seen.Add(key))
            {
                report.Fault(Name, key, "key appears more than once (the last row wins)");
            }
            if (!KeyPattern().IsMatch(key))
            {
                report.Fault(Name, key, "key is not upper snake case");
            }
            CheckCells(key, cells, fonts, report);
        }
        CheckSourcesMatch(assetsFolder, rows, report);
        // Rows without a key were reported but not kept, so they are not in this count.
        return rows.Count;
    }

    /// <summary>The placeholders of a text ({0}, {1:00}), by number and format.</summary>
    public static SortedSet<string> Placeholders(string text)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Doubled braces stand for literal ones in a format text, so they go first: {{0}} leaves
        // just 0, which is no placeholder. The set holds a repeated placeholder once, so using {0}
        // twice where English has it once is no fault. {0} and {0:00} are different entries.
        foreach (Match match in PlaceholderPattern().Matches(text.Replace("{{", "").Replace("}}", "")))
        {
            found.Add(match.Value);
        }
        return found;
    }

    private void CheckCells(string key, Dictionary<string, string> cells, FontChains fonts, CheckReport report)
    {
        // Cells of white space alone count as empty. Absent fields are left out here because
        // ReadRows has already reported them.
        var empty = LangColumns.Names.Where(c => cells.TryGetValue(c, out var text) && text.Trim().Length == 0).ToList();
        if (empty.Count > 0)
        {
            report.Fault(Name, key, "no text in " + string.Join(", ", empty));
        }
        // With no English cell the reference is empty, and each placeholder in another column is
        // then reported as added.
        var english = Placeholders(cells.GetValueOrDefault("en", ""));
        foreach (var column in LangColumns.Names)
        {
            if (!cells.TryGetValue(column, out var text) || text.Length == 0)
            {
                continue;
            }
            var placeholders = Placeholders(text);
            // If English has {0} and the translation {1}, then {0} is lost and {1} is added, so
            // one cell brings two faults. The English column is compared with itself and passes.
            var lost = english.Except(placeholders).ToList();
            var added = placeholders.Except(english).ToList();
            if (lost.Count > 0)
            {
                report.Fault(Name, key, column + " lost " + string.Join(" ", lost));
            }
            if (added.Count > 0)
            {
                report.Fault(Name, key, column + " has " + string.Join(" ", added) + ", which the English text does not");
            }
            var family = LangColumns.FamilyOf(column);
            if (!fonts.HasFamily(family))
            {
                continue;
            }
            // Doubled braces become the single ones that are shown, and placeholders are dropped
            // because their own characters are not drawn: "Lv {0}" is tested as "Lv ".
            var shown = PlaceholderPattern().Replace(text.Replace("{{", "{").Replace("}}", "}"), "");
            // Distinct names a character once per cell, however often the cell uses it.
            var undrawable = FontPlan.CodePoints(shown).Distinct().Where(c => !IsInvisible(c) && !fonts.Draws(family, c)).ToList();
            if (undrawable.Count > 0)
            {
                report.Fault(Name, key, column + " has characters the " + family + " fonts cannot draw: " + string.Join(" ", undrawable.Select(Describe)));
            }
        }
    }

    private void CheckSourcesMatch(string assetsFolder, List<(string Key, Dictionary<string, string> Cells)> rows, CheckReport report)
    {
        // For /game/assets the default is /game/tools/Keyfall.Tools/L10n/texts.
        var folder = _sourcesFolder ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetsFolder))!, "tools", "Keyfall.Tools", "L10n", "texts");
        if (!Directory.Exists(folder))
        {
            // Having no sources is not a fault, so an assets folder can be checked apart from the
            // tools.
            return;
        }
        var sources = LangTextSources.Load(folder);
        foreach (var problem in sources.Problems)
        {
            report.Fault(Name, "texts/", problem);
        }
        var built = LangSheetCommand.Build(sources);
        // Rows are paired by position, so the same rows in another order also differ. Zip stops at
        // the shorter list, which is why the counts are compared first. A field absent from the
        // table reads as null and does not match an empty source text.
        var same = built.Count == rows.Count && built.Zip(rows).All(p => p.First.Key == p.Second.Key
            && LangColumns.Names.All(c => p.Second.Cells.GetValueOrDefault(c) == CellOf(p.First, c)));
        if (!same)
        {
            report.Fault(Name, Table, "differs from the text sources: run the langsheet command (and subset-fonts for new characters)");
        }
    }

    /// <summary>
    /// A column added to LangColumns.Names needs a case here. Without one its source text reads as
    /// empty, and the table is reported as different as soon as that column has text.
    /// </summary>
    private static string CellOf(LangSheetRow row, string column) => column switch
    {
        "en" => row.En,
        "kr" => row.Kr,
        "jp" => row.Jp,
        "vn" => row.Vn,
        "id" => row.Id,
        "pt" => row.Pt,
        "es" => row.Es,
        "th" => row.Th,
        "tr" => row.Tr,
        "zhcn" => row.Zhcn,
        "zhtw" => row.Zhtw,
        "ru" => row.Ru,
        _ => "",
    };

    /// <summary>
    /// Null means the table as a whole cannot be used, and the reason is already reported. A faulty
    /// row costs only itself or its missing cells.
    /// </summary>
    private List<(string Key, Dictionary<string, string> Cells)>? ReadRows(string path, CheckReport report)
    {
        JsonDocument document;
        try
        {
            // Parsed strictly: comments and trailing commas make the table unreadable.
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            report.Fault(Name, Table, "unreadable: " + ex.Message);
            return null;
        }
        using (document)
        {
            if (!document.RootElement.TryGetProperty("dataArray", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                report.Fault(Name, Table, "has no dataArray");
                return null;
            }
            var rows = new List<(string, Dictionary<string, string>)>();
            var number = 0;
            foreach (var row in array.EnumerateArray())
            {
                number++;
                // A row that is not an object, has no key or has a key that is not text ends up
                // with an empty one. It is then reported by its number, counted from 1, and
                // skipped.
                var key = row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
                var subject = key.Length > 0 ? key : "row " + number;
                if (key.Length == 0)
                {
                    report.Fault(Name, subject, "has no key");
                    continue;
                }
                var cells = new Dictionary<string, string>(StringComparer.Ordinal);
                var missing = new List<string>();
                foreach (var column in LangColumns.Names)
                {
                    if (row.TryGetProperty(column, out var cell) && cell.ValueKind == JsonValueKind.String)
                    {
                        cells[column] = cell.GetString()!;
                    }
                    else
                    {
                        missing.Add(column);
                    }
                }
                if (missing.Count > 0)
                {
                    report.Fault(Name, subject, "row has no field " + string.Join(", ", missing));
                }
                // A row that lacks some fields is kept, so its other cells are still checked.
                rows.Add((key, cells));
            }
            return rows;
        }
    }

    /// <summary>
    /// Line breaks, tabs and format characters such as the zero-width joiner need no glyph. The
    /// limit of 0xFFFF guards the cast, which would cut a higher code point down to some other
    /// character. A plain space is not exempt.
    /// </summary>
    private static bool IsInvisible(int codePoint) =>
        codePoint is '\n' or '\r' or '\t' || (codePoint <= 0xFFFF && char.GetUnicodeCategory((char)codePoint) == System.Globalization.UnicodeCategory.Format);

    private static string Describe(int codePoint) => "U+" + codePoint.ToString("X4") + " '" + char.ConvertFromUtf32(codePoint) + "'";

    /// <summary>
    /// PLAY and STAGE_2_CLEAR match; Play, 2_PLAY, A__B and A_ do not.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)*$")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// Matches a number with optional alignment and format, as in {0}, {0,-5} and {1:00}. Something
    /// like {name} does not match and is treated as ordinary text.
    /// </summary>
    [GeneratedRegex(@"\{\d+(,-?\d+)?(:[^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
