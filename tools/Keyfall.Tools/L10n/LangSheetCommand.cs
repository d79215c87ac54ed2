using System.Text;
using Keyfall.Common;

namespace Keyfall.Tools.L10n;

/// <summary>
/// langsheet [--texts DIR] [--out FILE]: merges the text sources into assets/tables/LangSheet.json.
/// Texts are stored in composed form (NFC), so Vietnamese letters map to their precomposed glyphs.
/// </summary>
public static class LangSheetCommand
{
    public const string Usage = "[--texts DIR] [--out FILE]  merge L10n/texts/*.csv into assets/tables/LangSheet.json";

    public const string SheetName = "LangSheet";

    public static int Run(string[] args)
    {
        var parsed = ToolArgs.ParseOptions(args, new[] { "--texts", "--out" }, out var error);
        if (parsed == null)
        {
            Console.Error.WriteLine("langsheet: " + error + "; usage: langsheet " + Usage);
            return 2;
        }
        var texts = parsed.Text("--texts", L10nPaths.Texts);
        var output = parsed.Text("--out", DataTable.PathOf(SheetName, L10nPaths.Assets));
        var sources = LangTextSources.Load(texts);
        if (sources.Problems.Count > 0)
        {
            foreach (var problem in sources.Problems)
            {
                Console.Error.WriteLine("langsheet: " + problem);
            }
            Console.Error.WriteLine("langsheet: nothing written; fix the sources first");
            return 1;
        }
        DataTable.Save(output, SheetName, Build(sources));
        Console.WriteLine("langsheet: " + sources.Rows.Count + " keys written to " + output);
        return 0;
    }

    public static List<LangSheetRow> Build(LangTextSources sources) =>
        sources.Rows.Select(r => LangSheetRow.From(r with { Texts = r.Texts.Select(t => t.Normalize(NormalizationForm.FormC)).ToList() })).ToList();
}
