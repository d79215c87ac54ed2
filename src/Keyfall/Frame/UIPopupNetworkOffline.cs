/*
 * Tells the player the connection is missing; ClosingMessagePopup handles layout and closing, so
 * only texts differ.
 */
namespace Keyfall.Frame;

public sealed class UIPopupNetworkOffline : ClosingMessagePopup
{
    public UIPopupNetworkOffline() : base("UIPopupNetworkOffline", "POPUP_NETWORK_OFFLINE_TITLE", "No connection", "POPUP_NETWORK_OFFLINE_DESC", "Please check your network connection and try again.")
    {
    }
}
