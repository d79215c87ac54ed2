namespace Keyfall.Tools.L10n;

/// <summary>The language columns of the language table, in table order, and the font family each is drawn in.</summary>
public static class LangColumns
{
    public const string TextFamily = "Text";

    public const string CjkFamily = "TextJapanese";

    public const string DisplayFamily = "Display";

    /// <summary>The display family of Chinese and Japanese texts.</summary>
    public const string CjkDisplayFamily = "DisplayJapanese";

    public static readonly IReadOnlyList<string> Names = new[] { "en", "kr", "jp", "vn", "id", "pt", "es", "th", "tr", "zhcn", "zhtw", "ru" };

    /// <summary>Chinese and Japanese get the CJK chain at run time; every other language keeps the text chain.</summary>
    public static string FamilyOf(string column) => column is "jp" or "zhcn" or "zhtw" ? CjkFamily : TextFamily;
}
