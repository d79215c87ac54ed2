using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>Asks before the game ends; its OK handler quits the application.</summary>
public sealed class UIPopupQuitGame : Popup
{
    public UIPopupQuitGame() : base("UIPopupQuitGame")
    {
        var layout = new MessageLayout(this, "POPUP_QUIT_TITLE", "Quit", "POPUP_QUIT_DESC", "Do you want to quit the game?");
        layout.AddButton(UiKit.ButtonStyle.Grey, "BUTTON_NO", "No", OnEventClose, 0, 2);
        layout.AddButton(UiKit.ButtonStyle.Pink, "BUTTON_YES", "Yes", OnEventOK, 1, 2);
        layout.AddClose(OnEventClose);
    }
}
