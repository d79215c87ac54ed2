using System.Globalization;
using System.Text;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Tools.Art;

/// <summary>
/// gen-art [ASSETS] [--names FILE]: draws every picture of the game into ASSETS/images, writes the tile
/// skin table and, when asked, the skins' English names for the translators.
/// </summary>
internal static class ArtCommand
{
    public const string Usage = "[ASSETS] [--names FILE]   draw every picture into ASSETS/images and write TileSheet";

    public static int Run(string[] args)
    {
        string? assets = null;
        string? names = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--names" && i + 1 < args.Length)
            {
                names = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("gen-art: unknown option " + args[i]);
                return 2;
            }
            else
            {
                assets = args[i];
            }
        }
        assets ??= AssetPaths.FindAssetsFolder();
        FontLocator.AssetsFolder = assets;
        var writer = new ArtWriter(Path.Combine(assets, "images"));
        SkinArt.WriteAll(writer);
        GameArt.WriteAll(writer);
        UiArt.WriteAll(writer);
        TitleArt.WriteAll(writer);
        DataTable.Save(DataTable.PathOf("TileSheet", assets), "TileSheet", SkinCatalog.All.Select(SkinRow.From));
        if (names != null)
        {
            WriteNames(names);
        }
        Console.WriteLine("gen-art: " + writer.Written.Count + " pictures, " + SkinCatalog.All.Count + " skins");
        return 0;
    }

    private static void WriteNames(string path)
    {
        var text = new StringBuilder("Index,EnglishName\n");
        foreach (var skin in SkinCatalog.All)
        {
            text.Append(skin.Index.ToString(CultureInfo.InvariantCulture)).Append(',').Append(skin.Name).Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }
}
