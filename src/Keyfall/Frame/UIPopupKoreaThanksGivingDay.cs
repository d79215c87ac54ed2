using Keyfall.Common;
using Keyfall.Progress;

namespace Keyfall.Frame;

/// <summary>The holiday gift offer: two festive cat skins for a rewarded video.</summary>
public sealed class UIPopupKoreaThanksGivingDay : Popup
{
    public UIPopupKoreaThanksGivingDay() : base("UIPopupKoreaThanksGivingDay")
    {
        var layout = new MessageLayout(this, "HOLIDAY_GIFT_TITLE", "Holiday Gift", "HOLIDAY_GIFT_DESC", "Watch a video and get two festive cats!");
        layout.AddButton(UiKit.ButtonStyle.Green, "BUTTON_WATCH_VIDEO", "Watch video", OnPressWatchVideo);
        layout.AddClose(OnEventClose);
    }

    /// <summary>Asks for the video; the gift, when earned, closes this offer and opens the gift-received dialog.</summary>
    public void OnPressWatchVideo()
    {
        UISound.Play(UISound.Click);
        PlayerDataManager.Inst.RecvKorThanksGivingDay();
    }

    public override void OnEventClose()
    {
        UISound.Play(UISound.Click);
        base.OnEventClose();
    }
}
