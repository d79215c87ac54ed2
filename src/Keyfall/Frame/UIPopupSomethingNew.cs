/*
 * Announces new content in a closing message dialog, exposing the body label so callers can change
 * its text.
 */
using Keyfall.Engine;

namespace Keyfall.Frame;

public sealed class UIPopupSomethingNew : ClosingMessagePopup
{
    public UIPopupSomethingNew() : base("UIPopupSomethingNew", "POPUP_SOMETHING_NEW_TITLE", "Something new!", "POPUP_SOMETHING_NEW_DESC", "Take a look at what's new in this version.")
    {
    }

    public Label TextDesc => Layout.Message;
}
