using System.CommandLine;
using Keyfall.Engine;
using System.Text;
using Keyfall.Common;

namespace Keyfall.Tools.L10n;

/// <summary>
/// langsheet [--texts DIR] [--out FILE]: merges the text sources into assets/tables/LangSheet.json.
/// Texts are stored in composed form (NFC), so Vietnamese letters map to their precomposed glyphs.
/// </summary>
public static class LangSheetCommand
{
    public const string SheetName = "LangSheet";

    public static Command Create()
    {
        var textsOption = CommandLineOptions.Text("--texts", "the folder of the text sources", () => L10nPaths.Texts);
        var outOption = CommandLineOptions.Text("--out", "the language table to write", () => DataTable.PathOf(SheetName, L10nPaths.Assets));
        var command = new Command("langsheet", "merge the text sources (L10n/texts/*.csv) into assets/tables/LangSheet.json") { textsOption, outOption };
        command.SetAction(result => Merge(result.GetValue(textsOption)!, result.GetValue(outOption)!));
        return command;
    }

    public static int Run(string[] args) => CommandLineOptions.Invoke(Create(), args, Console.Out, Console.Error);

    private static int Merge(string texts, string output)
    {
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

    /// <summary>The table's rows: every text composed, and Thai texts given break opportunities between their words.</summary>
    public static List<LangSheetRow> Build(LangTextSources sources)
    {
        var thai = LangTextRow.IndexOf("th");
        return sources.Rows.Select(r => LangSheetRow.From(r with
        {
            Texts = r.Texts.Select((t, i) => i == thai ? ThaiWordBreaks.Insert(t.Normalize(NormalizationForm.FormC)) : t.Normalize(NormalizationForm.FormC)).ToList(),
        })).ToList();
    }
}
