/*
 * Holds one key's translations as plain strings, from which TextFor picks by language. The chosen
 * column is returned as it stands, so an empty one gives empty text, not English; en serves only
 * languages that have no arm of their own.
 */
namespace Keyfall.Common;

/// <summary>One row of the language table: a key and its text in each language column.</summary>
public sealed class LangSheetData
{
    public string key { get; set; } = "";

    public string en { get; set; } = "";

    /// <summary>
    /// Column names differ from the codes in GameLanguage: Korean is kr here but ko there, and
    /// Japanese is jp against ja.
    /// </summary>
    public string kr { get; set; } = "";

    public string jp { get; set; } = "";

    public string vn { get; set; } = "";

    public string id { get; set; } = "";

    public string pt { get; set; } = "";

    public string es { get; set; } = "";

    public string th { get; set; } = "";

    public string tr { get; set; } = "";

    /// <summary>
    /// Read for ChineseSimplified only; the general Chinese value takes zhtw.
    /// </summary>
    public string zhcn { get; set; } = "";

    public string zhtw { get; set; } = "";

    public string ru { get; set; } = "";

    /// <summary>The text of the column that serves a language.</summary>
    public string TextFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Indonesian => id,
        SystemLanguage.Japanese => jp,
        SystemLanguage.Korean => kr,
        SystemLanguage.Portuguese => pt,
        SystemLanguage.Russian => ru,
        SystemLanguage.Spanish => es,
        SystemLanguage.Thai => th,
        SystemLanguage.Turkish => tr,
        SystemLanguage.Vietnamese => vn,
        SystemLanguage.ChineseSimplified => zhcn,
        SystemLanguage.ChineseTraditional => zhtw,
        SystemLanguage.Chinese => zhtw,
        _ => en,
    };
}
