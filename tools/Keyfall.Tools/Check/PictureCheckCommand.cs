/*
 * Runs PictureChecker over the folder in the first argument, or over the one AssetPaths finds,
 * prints each fault and then their number, and returns 1 if there was a fault so that a script can
 * stop.
 */
namespace Keyfall.Tools.Check;

/// <summary>check-pictures [ASSETS]: runs the picture checks alone, for the art's own loop.</summary>
internal static class PictureCheckCommand
{
    public const string Usage = "[ASSETS]   check every named picture and every skin's three pictures";

    public static int Run(string[] args)
    {
        var assets = args.Length > 0 ? args[0] : Keyfall.Engine.AssetPaths.FindAssetsFolder();
        var faults = new PictureChecker().Check(assets).ToList();
        foreach (var fault in faults)
        {
            Console.WriteLine(fault);
        }
        Console.WriteLine("pictures: " + faults.Count + " faults");
        return faults.Count == 0 ? 0 : 1;
    }
}
