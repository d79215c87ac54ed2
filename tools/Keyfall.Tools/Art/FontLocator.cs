using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// Finds the OFL fonts the few pictures with letters use: the game's own display font from
/// assets/fonts first (so the logo matches the titles), then the system's copies (Debian's
/// fonts-comfortaa and fonts-noto-cjk).
/// </summary>
internal static class FontLocator
{
    private static readonly string[] SystemDisplayFiles =
    {
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
    };

    /// <summary>The assets folder whose fonts/ is searched first; set by the commands.</summary>
    public static string? AssetsFolder { get; set; }

    public static SKTypeface Display() =>
        Load(AssetsFolder == null ? Array.Empty<string>() : new[] { Path.Combine(AssetsFolder, "fonts", "Nunito-ExtraBold.ttf") })
        ?? Load(SystemDisplayFiles)
        ?? SKTypeface.Default;

    /// <summary>
    /// A bold CJK face for a language ("JP", "KR") that draws every letter of <paramref name="text"/>:
    /// the system's full Noto CJK, else the game's subset, which holds only the language table's letters.
    /// </summary>
    public static SKTypeface Cjk(string family, string text)
    {
        var candidates = new List<SKTypeface?> { SKFontManager.Default.MatchFamily("Noto Sans CJK " + family, SKFontStyle.Bold) };
        if (AssetsFolder != null)
        {
            candidates.Add(Load(new[] { Path.Combine(AssetsFolder, "fonts", "KeyfallSans" + family + "-Bold.ttf") }));
        }
        foreach (var face in candidates)
        {
            if (face != null && face.ContainsGlyphs(text))
            {
                return face;
            }
        }
        throw new InvalidOperationException("no installed font draws \"" + text + "\"; install fonts-noto-cjk");
    }

    private static SKTypeface? Load(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (File.Exists(file))
            {
                return SKTypeface.FromFile(file);
            }
        }
        return null;
    }
}
