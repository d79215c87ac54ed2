using System.CommandLine;
using Keyfall.Engine;
namespace Keyfall.Tools.L10n;

/// <summary>
/// text-sample [--out FILE] [--scale N]: draws a sample of every language in its font chains through the
/// desktop renderer and saves it as a PNG, to look at Thai marks, Vietnamese stacked accents, CJK and Cyrillic.
/// Needs a display (under Xvfb: DISPLAY=:N).
/// </summary>
public static class TextSampleCommand
{
    /// <summary>
    /// Words that stress each script: stacked Thai marks, Vietnamese double accents, Turkish dotted i. Korean,
    /// Japanese and Chinese show a second table text instead, since their fonts hold only the table's characters.
    /// </summary>
    private static readonly Dictionary<string, string> StressLines = new()
    {
        ["en"] = "Quick brown fox: 0123456789 +25 x160 04:59 \"Ode\"",
        ["vn"] = "Kỷ lục mới: ướt át, nghỉ ngơi, Ưu tú, ẤM ỨC, Ỹ Ỷ",
        ["id"] = "Permata, bintang, mahkota — 0123456789",
        ["pt"] = "Ação, coração, você, pôr, órgão, ÇÃO",
        ["es"] = "¡Año! ¿Canción? Pingüino, corazón, ÑANDÚ",
        ["th"] = "ผู้เล่น ที่นี่ ปั่น ฟ้า ญี่ปุ่น น้ำ ฝุ่น ป้ำ ฎีกา ฐาน",
        ["tr"] = "Işık, İstanbul, ağaç, şarkı, öğün, ÇĞİÖŞÜ",
        ["ru"] = "Съешь же ещё этих мягких французских булок, Ёё",
    };

    public static Command Create()
    {
        var outOption = CommandLineOptions.Text("--out", "the PNG to write", () => Path.Combine(L10nPaths.Root(), "out", "text-sample.png"));
        var scaleOption = CommandLineOptions.Int("--scale", "pixels per canvas unit", 2, 1, 4);
        var command = new Command("text-sample", "draw every language in its fonts into a PNG (needs DISPLAY)") { outOption, scaleOption };
        command.SetAction(result => Draw(result.GetValue(outOption)!, result.GetValue(scaleOption)));
        return command;
    }

    private static int Draw(string output, int scale)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("text-sample: no DISPLAY; start Xvfb (Xvfb :107 -screen 0 1600x2800x24 &) and set DISPLAY=:107");
            return 2;
        }
        var sources = LangTextSources.Load(L10nPaths.Texts);
        var blocks = LangColumns.Names.Select(column => BlockFor(sources, column)).ToList();
        using (var game = new TextSampleGame(L10nPaths.Assets, output, blocks, scale))
        {
            game.Run();
        }
        Console.WriteLine("text-sample: written to " + output);
        return File.Exists(output) ? 0 : 1;
    }

    private static TextSampleBlock BlockFor(LangTextSources sources, string column)
    {
        string Text(string key) => sources.Rows.LastOrDefault(r => r.Key == key)?.TextOf(column) ?? key;
        var family = LangColumns.FamilyOf(column);
        return new TextSampleBlock(column, new[]
        {
            (LangColumns.DisplayFamily, Text("DAILY_QUEST_TITLE") + " 12,345 +25"),
            (family, Text("TUTORIAL_STEP_2")),
            (family, StressLines.TryGetValue(column, out var stress) ? stress : Text("LOBBY_LIKE_LIST_END")),
        });
    }
}
