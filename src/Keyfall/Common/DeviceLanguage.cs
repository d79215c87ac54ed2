using System.Globalization;

namespace Keyfall.Common;

/// <summary>Turns a language tag ("ko", "pt-BR", "zh-Hant", or a table column name such as "jp") into a device language.</summary>
public static class DeviceLanguage
{
    /// <summary>The language the operating system runs in.</summary>
    public static SystemLanguage System() => FromTag(CultureInfo.CurrentUICulture.Name);

    /// <summary>
    /// The culture tag of a language code as players and testers write it: the language table's own column
    /// names ("kr", "jp", "vn", "zhcn", "zhtw") are not culture names, so the device would refuse them.
    /// </summary>
    public static string? CultureTag(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "kr" => "ko",
        "jp" => "ja",
        "vn" => "vi",
        "zhcn" => "zh-CN",
        "zhtw" => "zh-TW",
        _ => code,
    };

    public static SystemLanguage FromTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
        {
            return SystemLanguage.English;
        }
        var parts = tag.Trim().Replace('_', '-').ToLowerInvariant().Split('-');
        var language = parts[0];
        switch (language)
        {
            case "en":
                return SystemLanguage.English;
            case "id":
            case "in":
                return SystemLanguage.Indonesian;
            case "ja":
            case "jp":
                return SystemLanguage.Japanese;
            case "ko":
            case "kr":
                return SystemLanguage.Korean;
            case "pt":
                return SystemLanguage.Portuguese;
            case "ru":
                return SystemLanguage.Russian;
            case "es":
                return SystemLanguage.Spanish;
            case "th":
                return SystemLanguage.Thai;
            case "tr":
                return SystemLanguage.Turkish;
            case "vi":
            case "vn":
                return SystemLanguage.Vietnamese;
            case "zhcn":
                return SystemLanguage.ChineseSimplified;
            case "zhtw":
                return SystemLanguage.ChineseTraditional;
            case "zh":
                return ChineseScript(parts);
            default:
                return SystemLanguage.Other;
        }
    }

    private static SystemLanguage ChineseScript(string[] parts)
    {
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "hans":
                case "cn":
                case "sg":
                    return SystemLanguage.ChineseSimplified;
                case "hant":
                case "tw":
                case "hk":
                case "mo":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
