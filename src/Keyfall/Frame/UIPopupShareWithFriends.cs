using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>The invitation to share; its share button runs the share given as OK callback and closes.</summary>
public sealed class UIPopupShareWithFriends : Popup
{
    public UIPopupShareWithFriends() : base("UIPopupShareWithFriends")
    {
        var layout = new MessageLayout(this, "POPUP_SHARE_TITLE", "Invite friends", "POPUP_SHARE_DESC", "Play together! Send your friends a link to Keyfall.");
        layout.AddButton(UiKit.ButtonStyle.Green, "BUTTON_SHARE", "Share", () =>
        {
            OnEventOK();
            OnEventClose();
        });
        layout.AddClose(OnEventClose);
    }
}
