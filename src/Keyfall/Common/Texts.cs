using System.Globalization;

namespace Keyfall.Common;

/// <summary>Texts set from code: the language table's text, or the English given here while the table lacks the key.</summary>
public static class Texts
{
    public static string Get(string key, string fallback)
    {
        var manager = LocalizingStringManager.Inst;
        var text = manager.HasKey(key) ? manager.GetLangValue(key) : "";
        return text.Length > 0 ? text : fallback;
    }

    public static string Format(string key, string fallback, params object[] args)
    {
        var pattern = Get(key, fallback);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, pattern, args);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.CurrentCulture, fallback, args);
        }
    }
}
