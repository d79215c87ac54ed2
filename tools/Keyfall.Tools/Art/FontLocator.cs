using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// Finds the OFL fonts the few pictures with letters use: the game's own fonts folder first, then the
/// system's copies (Debian's fonts-comfortaa and fonts-noto-cjk).
/// </summary>
internal static class FontLocator
{
    private static readonly string[] DisplayFiles =
    {
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
    };

    private static readonly string[] CjkFiles =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
    };

    public static SKTypeface Display() => Load(DisplayFiles, 0) ?? SKTypeface.Default;

    /// <summary>The CJK face for a language: the collection holds JP, KR, SC, TC and HK faces.</summary>
    public static SKTypeface Cjk(string family) => SKFontManager.Default.MatchFamily("Noto Sans CJK " + family, SKFontStyle.Bold)
        ?? Load(CjkFiles, 0)
        ?? SKTypeface.Default;

    private static SKTypeface? Load(string[] files, int index)
    {
        foreach (var file in files)
        {
            if (File.Exists(file))
            {
                return SKTypeface.FromFile(file, index);
            }
        }
        return null;
    }
}
