namespace Keyfall.Frame;

/// <summary>Tells the player the holiday gift's two cat skins are theirs.</summary>
public sealed class UIPopupKoreaThanksGivingDayReward : ClosingMessagePopup
{
    public UIPopupKoreaThanksGivingDayReward() : base("UIPopupKoreaThanksGivingDayReward", "HOLIDAY_GIFT_REWARD_TITLE", "Gift received!", "HOLIDAY_GIFT_REWARD_DESC", "Two new cats joined your collection.")
    {
    }
}
