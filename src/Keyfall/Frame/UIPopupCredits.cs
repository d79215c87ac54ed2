namespace Keyfall.Frame;

public sealed class UIPopupCredits : ClosingMessagePopup
{
    public UIPopupCredits() : base("UIPopupCredits", "POPUP_CREDITS_TITLE", "Credits", "CREDITS_MUSIC_NOTE", "Songs are arranged from public-domain and freely licensed scores.")
    {
    }
}
