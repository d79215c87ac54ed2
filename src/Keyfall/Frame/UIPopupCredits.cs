namespace Keyfall.Frame;

public sealed class UIPopupCredits : ClosingMessagePopup
{
    public UIPopupCredits() : base("UIPopupCredits", "POPUP_CREDITS_TITLE", "Credits", "POPUP_CREDITS_DESC", "Game, art and sound by the Keyfall team.\nMusic from public-domain and CC-BY scores.")
    {
    }
}
