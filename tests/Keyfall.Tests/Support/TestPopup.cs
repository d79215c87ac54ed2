using Keyfall.Common;

namespace Keyfall.Tests.Support;

/// <summary>A plain dialog for dialog types whose own dialogs live elsewhere: it records how it was used.</summary>
public sealed class TestPopup : Popup
{
    public TestPopup() : base("TestPopup")
    {
    }

    public int Opened { get; private set; }

    public override void Open(PopupType type, Action? actionEvent, Action? actionNegativeEvent, Action? actionCloseEvent)
    {
        base.Open(type, actionEvent, actionNegativeEvent, actionCloseEvent);
        Opened++;
    }
}
