/*
 * Shows a notice whose body is chosen at run time: SetMessage replaces the text of the layout's
 * message label.
 */
using Keyfall.Engine;

namespace Keyfall.Frame;

public sealed class UIPopupCommonMessage : ClosingMessagePopup
{
    public UIPopupCommonMessage() : base("UIPopupCommonMessage", "POPUP_COMMON_MESSAGE_TITLE", "Notice", "", "")
    {
    }

    public Label TextMessage => Layout.Message;

    public void SetMessage(string msg) => TextMessage.Text = msg;
}
