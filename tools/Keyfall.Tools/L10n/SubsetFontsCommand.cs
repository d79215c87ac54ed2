/*
 * Create passes the option values to Subset, which walks FontPlan.Outputs and copies or rebuilds
 * each file into the output folder. The texts are loaded first, and any problem in them ends the
 * run before a file is written, since a cut made from incomplete texts would lack characters.
 * After that, a font that is missing or unreadable does not stop the others; it is reported and
 * remembered for the exit code, 0 or 1. Find and LineMetricsOf look for source files by name below
 * the same folders.
 */
using System.CommandLine;
using Keyfall.Engine;
using System.Text.Json;

namespace Keyfall.Tools.L10n;

/// <summary>
/// subset-fonts --sources DIR [--system-fonts DIR] [--texts DIR] [--out DIR]: writes assets/fonts from the
/// original font files. Small fonts are copied as they are; the large CJK fonts are cut down to the characters
/// the text sources use (run it again after adding texts) and renamed. Also writes fonts.json.
/// </summary>
public static class SubsetFontsCommand
{
    public const string DefaultSystemFonts = "/usr/share/fonts/truetype/noto";

    public static Command Create()
    {
        var sourcesOption = CommandLineOptions.Text("--sources", "the unpacked font packages (see assets/README.md)");
        sourcesOption.Required = true;
        var systemFontsOption = CommandLineOptions.Text("--system-fonts", "a folder of installed fonts to look in as well", () => DefaultSystemFonts);
        var textsOption = CommandLineOptions.Text("--texts", "the folder of the text sources", () => L10nPaths.Texts);
        var outOption = CommandLineOptions.Text("--out", "the folder to write the fonts to", () => L10nPaths.Fonts);
        var command = new Command("subset-fonts", "cut the CJK fonts down to the texts' characters and write assets/fonts")
        {
            sourcesOption, systemFontsOption, textsOption, outOption,
        };
        command.SetAction(result => Subset(result.GetValue(sourcesOption)!, result.GetValue(systemFontsOption)!, result.GetValue(textsOption)!, result.GetValue(outOption)!));
        return command;
    }

    private static int Subset(string sources, string systemFonts, string texts, string output)
    {
        var textSources = LangTextSources.Load(texts);
        foreach (var problem in textSources.Problems)
        {
            Console.Error.WriteLine("subset-fonts: " + problem);
        }
        if (textSources.Problems.Count > 0)
        {
            return 1;
        }
        // Missing folders are dropped because enumerating one would throw. The order is kept, so a
        // font under --sources wins over a system font of the same name.
        var searchFolders = new[] { sources, systemFonts }.Where(Directory.Exists).ToArray();
        Directory.CreateDirectory(output);
        var failed = false;
        foreach (var plan in FontPlan.Outputs)
        {
            var source = Find(searchFolders, plan.Source);
            if (source == null)
            {
                Console.Error.WriteLine("subset-fonts: " + plan.Source + " not found under " + string.Join(" or ", searchFolders));
                failed = true;
                continue;
            }
            var target = Path.Combine(output, plan.File);
            try
            {
                if (!plan.IsRebuilt)
                {
                    // Without overwrite, a second run into the same folder would fail on the files
                    // of the first.
                    File.Copy(source, target, overwrite: true);
                    Console.WriteLine("subset-fonts: " + plan.File + " copied (" + new FileInfo(target).Length / 1024 + " KB)");
                    continue;
                }
                var font = TrueTypeFont.Load(source);
                // Control characters up to 0x1F, such as line breaks inside a text, are left out,
                // and the set merges the many repeats in the plan's sequences. Each rebuilt entry
                // of the plan sets Characters, which the ! relies on.
                var wanted = plan.Characters!(textSources, font).Where(c => c > 0x1F).ToHashSet();
                // Only the Thai entries of the plan have extras; for the others this is null.
                // Warnings are printed but do not change the exit code.
                var extras = plan.Extras?.Invoke(font, warning => Console.Error.WriteLine("subset-fonts: " + plan.File + ": " + warning));
                // Stays null when the plan names no font to take the line height from. If it names
                // one that cannot be found, the IOException is caught below and only this output
                // fails.
                var lineMetrics = plan.LineMetricsOf == null ? ((short, short, short)?)null : LineMetricsOf(searchFolders, plan.LineMetricsOf);
                File.WriteAllBytes(target, TrueTypeSubsetter.Subset(font, wanted, plan.Naming!, extras, lineMetrics));
                // Counts the wanted characters that the source font can draw, not all that were
                // asked for: with 500 wanted and 480 of them mapped, it prints 480.
                Console.WriteLine("subset-fonts: " + plan.File + ": " + wanted.Count(font.Draws) + " characters of " + Path.GetFileName(source) + " (" + new FileInfo(target).Length / 1024 + " KB)");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // Only file, access and font data errors are handled per font; any other exception
                // ends the run.
                Console.Error.WriteLine("subset-fonts: " + plan.File + ": " + ex.Message);
                failed = true;
            }
        }
        // Written from the plan, not from the files produced, so its content is the same whether
        // or not a font failed; the exit code tells the difference.
        File.WriteAllText(Path.Combine(output, "fonts.json"), JsonSerializer.Serialize(FontPlan.Families, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return failed ? 1 : 0;
    }

    private static (short, short, short) LineMetricsOf(IEnumerable<string> folders, string fileName) =>
        TrueTypeFont.Load(Find(folders, fileName) ?? throw new IOException(fileName + " not found for its line metrics")).LineMetrics;

    private static string? Find(IEnumerable<string> folders, string fileName)
    {
        foreach (var folder in folders)
        {
            // Subfolders are searched too, and the first match ends the search, so later folders
            // matter only when the earlier ones lack the file.
            var found = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories).FirstOrDefault();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
