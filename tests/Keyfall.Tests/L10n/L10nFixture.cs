using System.Text.Json;
using Keyfall.Tools.L10n;

namespace Keyfall.Tests.L10n;

/// <summary>
/// A throw-away assets folder for the language checks: a language table written from rows, and a font
/// (cut down from the shipped display font) that draws only ASCII letters, digits, space and braces.
/// </summary>
public sealed class L10nFixture : IDisposable
{
    public const string FontCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 {}!.";

    public L10nFixture()
    {
        Assets = Directory.CreateTempSubdirectory("keyfall-l10n").FullName;
        var fonts = Path.Combine(Assets, "fonts");
        Directory.CreateDirectory(fonts);
        Directory.CreateDirectory(Path.Combine(Assets, "tables"));
        var source = TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, "Nunito-ExtraBold.ttf"));
        File.WriteAllBytes(Path.Combine(fonts, "ascii.ttf"), TrueTypeSubsetter.Subset(source, FontCharacters.Select(c => (int)c), new FontNaming("Fixture", "Regular")));
        var families = new Dictionary<string, string[]>
        {
            [LangColumns.TextFamily] = new[] { "ascii.ttf" },
            [LangColumns.CjkFamily] = new[] { "ascii.ttf" },
            [LangColumns.DisplayFamily] = new[] { "ascii.ttf" },
        };
        File.WriteAllText(Path.Combine(fonts, "fonts.json"), JsonSerializer.Serialize(families));
    }

    public string Assets { get; }

    /// <summary>A full row: every column holds <paramref name="text"/> unless <paramref name="cells"/> says otherwise.</summary>
    public static Dictionary<string, string> Row(string key, string text, params (string Column, string Text)[] cells)
    {
        var row = new Dictionary<string, string> { ["key"] = key };
        foreach (var column in LangColumns.Names)
        {
            row[column] = text;
        }
        foreach (var (column, cell) in cells)
        {
            row[column] = cell;
        }
        return row;
    }

    public void WriteTable(string sheet, IEnumerable<object> rows) =>
        File.WriteAllText(Path.Combine(Assets, "tables", sheet + ".json"),
            JsonSerializer.Serialize(new { SheetName = sheet, WorksheetName = sheet, dataArray = rows }));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
