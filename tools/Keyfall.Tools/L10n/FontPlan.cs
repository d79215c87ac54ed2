namespace Keyfall.Tools.L10n;

/// <summary>
/// Which font files the game ships, where each comes from, which characters a cut-down one keeps, and the
/// three families of fonts.json with their files in fallback order.
/// </summary>
public static class FontPlan
{
    /// <summary>
    /// One shipped file. Without a naming it is copied as it is; with one it is rebuilt with the characters
    /// chosen from the texts and the font, plus any extra glyphs, under the new name; LineMetricsOf names the
    /// source font whose line height it takes, so that it draws at the same size as that font in a chain.
    /// </summary>
    public sealed record Output(
        string File,
        string Source,
        FontNaming? Naming = null,
        Func<LangTextSources, TrueTypeFont, IEnumerable<int>>? Characters = null,
        Func<TrueTypeFont, Action<string>, IReadOnlyList<ExtraGlyph>>? Extras = null,
        string? LineMetricsOf = null)
    {
        public bool IsRebuilt => Naming != null;
    }

    private const string TextLatin = "NotoSans-Regular.ttf";
    private const string TextThai = "KeyfallSansThai-Regular.ttf";
    private const string DisplayLatin = "Nunito-ExtraBold.ttf";
    private const string DisplayFallback = "NotoSans-Bold.ttf";
    private const string DisplayThai = "KeyfallSansThai-Bold.ttf";

    public static readonly IReadOnlyList<Output> Outputs = new[]
    {
        new Output(TextLatin, "NotoSans-Regular.ttf"),
        new Output(TextThai, "NotoSansThai-Regular.ttf", new FontNaming("Keyfall Sans Thai", "Regular"), (_, font) => font.CharacterMap.Keys, ThaiMarkGlyphs.For, "NotoSans-Regular.ttf"),
        new Output(DisplayFallback, "NotoSans-Bold.ttf"),
        new Output(DisplayThai, "NotoSansThai-Bold.ttf", new FontNaming("Keyfall Sans Thai", "Bold"), (_, font) => font.CharacterMap.Keys, ThaiMarkGlyphs.For, "NotoSans-Bold.ttf"),
        new Output(DisplayLatin, "Nunito_800ExtraBold.ttf"),
        new Output("KeyfallSansKR-Medium.ttf", "NotoSansKR_500Medium.ttf", new FontNaming("Keyfall Sans KR", "Medium"), (texts, _) => Korean(texts)),
        new Output("KeyfallSansKR-Bold.ttf", "NotoSansKR_700Bold.ttf", new FontNaming("Keyfall Sans KR", "Bold"), (texts, _) => Korean(texts)),
        new Output("KeyfallSansJP-Medium.ttf", "NotoSansJP_500Medium.ttf", new FontNaming("Keyfall Sans JP", "Medium"), (texts, _) => Japanese(texts)),
        new Output("KeyfallSansJP-Bold.ttf", "NotoSansJP_700Bold.ttf", new FontNaming("Keyfall Sans JP", "Bold"), (texts, _) => Japanese(texts)),
        new Output("KeyfallSansSC-Medium.ttf", "NotoSansSC_500Medium.ttf", new FontNaming("Keyfall Sans SC", "Medium"), (texts, _) => Simplified(texts)),
        new Output("KeyfallSansSC-Bold.ttf", "NotoSansSC_700Bold.ttf", new FontNaming("Keyfall Sans SC", "Bold"), (texts, _) => Simplified(texts)),
        new Output("KeyfallSansTC-Medium.ttf", "NotoSansTC_500Medium.ttf", new FontNaming("Keyfall Sans TC", "Medium"), (texts, _) => Traditional(texts)),
        new Output("KeyfallSansTC-Bold.ttf", "NotoSansTC_700Bold.ttf", new FontNaming("Keyfall Sans TC", "Bold"), (texts, _) => Traditional(texts)),
    };

    /// <summary>
    /// The families. Each CJK font holds only the characters its own language uses, so a character of a
    /// Chinese text that Japanese texts do not use falls through to the Chinese font and keeps its Chinese form.
    /// The text chain ends with the CJK fonts too, so a CJK title drawn without the language's font still shows.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> Families = new Dictionary<string, string[]>
    {
        [LangColumns.TextFamily] = new[] { TextLatin, TextThai, "KeyfallSansKR-Medium.ttf", "KeyfallSansJP-Medium.ttf", "KeyfallSansSC-Medium.ttf", "KeyfallSansTC-Medium.ttf" },
        [LangColumns.CjkFamily] = new[] { "KeyfallSansJP-Medium.ttf", "KeyfallSansSC-Medium.ttf", "KeyfallSansTC-Medium.ttf", TextLatin, TextThai, "KeyfallSansKR-Medium.ttf" },
        [LangColumns.DisplayFamily] = new[] { DisplayLatin, DisplayFallback, DisplayThai, "KeyfallSansKR-Bold.ttf", "KeyfallSansJP-Bold.ttf", "KeyfallSansSC-Bold.ttf", "KeyfallSansTC-Bold.ttf" },
        // Chinese and Japanese titles keep the bold weight of the display face.
        [LangColumns.CjkDisplayFamily] = new[] { "KeyfallSansJP-Bold.ttf", "KeyfallSansSC-Bold.ttf", "KeyfallSansTC-Bold.ttf", DisplayFallback, DisplayThai, "KeyfallSansKR-Bold.ttf" },
    };

    /// <summary>Printable ASCII, which every cut-down font keeps so that digits and Latin letters match its style.</summary>
    private static IEnumerable<int> Ascii => Enumerable.Range(0x20, 0x7F - 0x20);

    /// <summary>Kana, CJK punctuation and full-width forms: small, and what later texts most often add.</summary>
    private static IEnumerable<int> CjkCommon =>
        Enumerable.Range(0x3000, 0x40).Concat(Enumerable.Range(0xFF01, 0x5E)).Concat(new[] { 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x00B7, 0x30FB });

    private static IEnumerable<int> Korean(LangTextSources texts) =>
        Ascii.Concat(Column(texts, "kr")).Concat(AllTexts(texts).Where(IsHangul));

    private static IEnumerable<int> Japanese(LangTextSources texts) =>
        Ascii.Concat(CjkCommon).Concat(Enumerable.Range(0x3041, 0x5F)).Concat(Enumerable.Range(0x30A0, 0x60)).Concat(Column(texts, "jp"));

    private static IEnumerable<int> Simplified(LangTextSources texts) =>
        Ascii.Concat(CjkCommon).Concat(Column(texts, "zhcn")).Concat(OutsideCjkColumns(texts).Where(IsHan));

    private static IEnumerable<int> Traditional(LangTextSources texts) =>
        Ascii.Concat(CjkCommon).Concat(Column(texts, "zhtw"));

    public static IEnumerable<int> CodePoints(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else
            {
                yield return text[i];
            }
        }
    }

    private static IEnumerable<int> Column(LangTextSources texts, string column) =>
        texts.Rows.SelectMany(r => CodePoints(r.TextOf(column).Normalize(System.Text.NormalizationForm.FormC)));

    private static IEnumerable<int> AllTexts(LangTextSources texts) =>
        texts.Rows.SelectMany(r => r.Texts).SelectMany(t => CodePoints(t.Normalize(System.Text.NormalizationForm.FormC)));

    private static IEnumerable<int> OutsideCjkColumns(LangTextSources texts) =>
        LangColumns.Names.Where(c => LangColumns.FamilyOf(c) != LangColumns.CjkFamily).SelectMany(c => Column(texts, c));

    private static bool IsHangul(int c) => c is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F;

    private static bool IsHan(int c) => c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x3FFFF;
}
