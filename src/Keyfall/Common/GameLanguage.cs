using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The language the player chose in the options, stored as a language code; the game takes it up at
/// start, ahead of the device's language (a language given on the command line still comes first).
/// </summary>
public static class GameLanguage
{
    public const string KEY_LANGUAGE = "Language";

    /// <summary>The twelve languages of the language table, each with the key of its own name for itself.</summary>
    public static readonly IReadOnlyList<(string Code, SystemLanguage Language, string NameKey)> All = new[]
    {
        ("en", SystemLanguage.English, "LANGUAGE_NAME_EN"),
        ("ko", SystemLanguage.Korean, "LANGUAGE_NAME_KR"),
        ("ja", SystemLanguage.Japanese, "LANGUAGE_NAME_JP"),
        ("zh-CN", SystemLanguage.ChineseSimplified, "LANGUAGE_NAME_ZHCN"),
        ("zh-TW", SystemLanguage.ChineseTraditional, "LANGUAGE_NAME_ZHTW"),
        ("th", SystemLanguage.Thai, "LANGUAGE_NAME_TH"),
        ("vi", SystemLanguage.Vietnamese, "LANGUAGE_NAME_VN"),
        ("id", SystemLanguage.Indonesian, "LANGUAGE_NAME_ID"),
        ("pt", SystemLanguage.Portuguese, "LANGUAGE_NAME_PT"),
        ("es", SystemLanguage.Spanish, "LANGUAGE_NAME_ES"),
        ("tr", SystemLanguage.Turkish, "LANGUAGE_NAME_TR"),
        ("ru", SystemLanguage.Russian, "LANGUAGE_NAME_RU"),
    };

    /// <summary>The culture that dates and numbers follow in a language (the invariant one for a language not ours).</summary>
    public static System.Globalization.CultureInfo Culture(SystemLanguage language)
    {
        foreach (var entry in All)
        {
            if (entry.Language == language)
            {
                return System.Globalization.CultureInfo.GetCultureInfo(entry.Code);
            }
        }
        return System.Globalization.CultureInfo.InvariantCulture;
    }

    /// <summary>The stored choice, or null when the player has not chosen (or the stored code is not one of ours).</summary>
    public static string? Stored(ISettingsStore settings)
    {
        var code = settings.GetString(KEY_LANGUAGE, "");
        foreach (var entry in All)
        {
            if (entry.Code == code)
            {
                return code;
            }
        }
        return null;
    }

    /// <summary>Stores a new choice and asks the host to start the game again in it; false, changing nothing, for an unknown code or the language in use.</summary>
    public static bool Choose(World world, string code, SystemLanguage current)
    {
        foreach (var entry in All)
        {
            if (entry.Code == code && entry.Language != current)
            {
                world.Settings.SetString(KEY_LANGUAGE, code);
                world.Settings.Flush();
                world.RequestRestart();
                return true;
            }
        }
        return false;
    }
}
