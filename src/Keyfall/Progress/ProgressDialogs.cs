using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>The dialogs of the player's rewards: the daily bonus, the jewels received, the free jewels and the daily quests.</summary>
public static class ProgressDialogs
{
    public static void Register(PopupList list)
    {
        list.Set(PopupType.PopupDailyBonus, static () => new UIPopupDailyBonus());
        list.Set(PopupType.PopupRewardJewel, static () => new UIPopupRewardJewel());
        list.Set(PopupType.PopupJewelShopFree, static () => new UIPopupJewelShopFree());
        list.Set(PopupType.PopupDailyQuest, static () => new UIPopupDailyQuest());
    }
}
