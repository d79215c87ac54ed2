/*
 * Tries an environment override, then a climb from two start folders, then a default path; World
 * calls it when given no assets folder.
 */
namespace Keyfall.Engine;

/// <summary>Finds the game's asset folder: beside the executable in a build, in the source tree when run from it.</summary>
public static class AssetPaths
{
    public const string EnvironmentVariable = "KEYFALL_ASSETS";

    public static string FindAssetsFolder()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        // An override naming a missing folder is passed over and the search goes on.
        if (!string.IsNullOrEmpty(fromEnvironment) && Directory.Exists(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs to the root before the next start, so a match above the executable beats the
            // working directory.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "tables")) || Directory.Exists(Path.Combine(candidate, "sounds")))
                {
                    return candidate;
                }
            }
        }
        // Nothing matched, so the returned folder may not exist.
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
