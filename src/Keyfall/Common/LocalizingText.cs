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
            text.Text = value;
        }
    }

    protected override void Start() => Refresh();
}
