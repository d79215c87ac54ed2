using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on a text element, fills it from a language key when it starts; an empty text keeps the designed one.</summary>
public sealed class LocalizingText : Node
{
    public LocalizingText(string stringKey = "") : base("LocalizingText")
    {
        StringKey = stringKey;
    }

    public string StringKey { get; set; }

    /// <summary>Values for the text's format items ({0}, {1}...), for texts that name something only known when shown.</summary>
    public object[]? FormatArgs { get; set; }

    public void Refresh()
    {
        if (Parent is not Label text)
        {
            return;
        }
        var manager = LocalizingStringManager.Inst;
        manager.SetFont(text);
        var value = manager.GetLangValue(StringKey);
        if (value.Length > 0)
        {
            text.Text = FormatArgs == null ? value : Format(value, FormatArgs);
        }
    }

    protected override void Start() => Refresh();

    private static string Format(string pattern, object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, pattern, args);
        }
        catch (FormatException)
        {
            // A translation with a broken format item still shows, items and all, rather than nothing.
            return pattern;
        }
    }
}
