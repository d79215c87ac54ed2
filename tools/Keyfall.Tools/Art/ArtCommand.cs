/*
 * Defines the gen-art command and runs it from start to finish. Create binds the parsed arguments
 * to Draw, which settles the assets folder, passes one ArtWriter through the four picture sets,
 * and then saves the skin table. The table and the optional names list both come from
 * SkinCatalog.All, so their skins agree.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Keyfall.Engine;
using Keyfall.Common;
using Keyfall.Progress;

namespace Keyfall.Tools.Art;

/// <summary>
/// gen-art [ASSETS] [--names FILE]: draws every picture of the game into ASSETS/images, writes the tile
/// skin table and, when asked, the skins' English names for the translators.
/// </summary>
internal static class ArtCommand
{
    public static Command Create()
    {
        var assetsArgument = CommandLineOptions.Optional("ASSETS", "the assets folder (found from here when left out)");
        var namesOption = CommandLineOptions.Text("--names", "also write the skins' English names to this file, for the translators");
        var command = new Command("gen-art", "draw every picture into ASSETS/images and write the tile skin table") { assetsArgument, namesOption };
        command.SetAction(result => Draw(result.GetValue(assetsArgument), result.GetValue(namesOption)));
        return command;
    }

    private static int Draw(string? assets, string? names)
    {
        assets ??= AssetPaths.FindAssetsFolder();
        // This is shared static state, set before any picture is painted so that font lookups
        // during drawing use the chosen folder.
        FontLocator.AssetsFolder = assets;
        var writer = new ArtWriter(Path.Combine(assets, "images"));
        SkinArt.WriteAll(writer);
        GameArt.WriteAll(writer);
        UiArt.WriteAll(writer);
        TitleArt.WriteAll(writer);
        DataTable.Save(DataTable.PathOf("TileSheet", assets), "TileSheet", SkinCatalog.All.Select(static d => d.TableRow()));
        if (names != null)
        {
            WriteNames(names);
        }
        Console.WriteLine("gen-art: " + writer.Written.Count + " pictures, " + SkinCatalog.All.Count + " skins");
        return 0;
    }

    private static void WriteNames(string path)
    {
        // The invariant culture and explicit \n keep the text the same on any machine; an existing
        // file at the path is overwritten.
        var text = new StringBuilder("Index,EnglishName\n");
        foreach (var skin in SkinCatalog.All)
        {
            text.Append(skin.Index.ToString(CultureInfo.InvariantCulture)).Append(',').Append(skin.Name).Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }
}
