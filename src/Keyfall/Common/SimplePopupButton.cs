using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>One button of the code-built message box, recorded until the box is shown.</summary>
public sealed class SimplePopupButton
{
    public string text = "";
    public Color textColor = Color.Black;
    public Color backgroundColor = Color.White;
    public Node? parentObject;
    public Func<Button>? objectTemplate;
    public Action? onClickEvent;
    public Button? buttonObject;
}
