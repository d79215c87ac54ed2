/*
 * Searches upward from the current directory, then from the program's own folder, for
 * Keyfall.slnx, and builds the text, asset and font paths on the folder that holds it.
 */
namespace Keyfall.Tools.L10n;

/// <summary>Where the localisation tools read and write, found from the repository root (the folder holding Keyfall.slnx).</summary>
public static class L10nPaths
{
    public static string Root()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Keyfall.slnx")))
                {
                    return dir.FullName;
                }
            }
        }
        // With no such file above either start, the current directory stands in, so the paths are
        // still formed but may not exist.
        return Directory.GetCurrentDirectory();
    }

    public static string Texts => Path.Combine(Root(), "tools", "Keyfall.Tools", "L10n", "texts");

    public static string Assets => Path.Combine(Root(), "assets");

    public static string Fonts => Path.Combine(Assets, "fonts");
}
