namespace Keyfall.Frame;

/// <summary>Shown when a video is asked for and none is ready.</summary>
public sealed class UIPopupOutOfAds : ClosingMessagePopup
{
    public UIPopupOutOfAds() : base("UIPopupOutOfAds", "POPUP_OUT_OF_ADS_TITLE", "No video right now", "POPUP_OUT_OF_ADS_DESC", "There is no video to watch at the moment. Please try again a little later.")
    {
    }
}
