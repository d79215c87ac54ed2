using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on a text element, gives it the language's font when it starts.</summary>
public sealed class LocalizingFont : Node
{
    public LocalizingFont() : base("LocalizingFont")
    {
    }

    public void Refresh()
    {
        if (Parent is Label text)
        {
            LocalizingStringManager.Inst.SetFont(text);
        }
    }

    protected override void Start() => Refresh();
}
