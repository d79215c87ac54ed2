/*
 * Fills a popup list with one factory per dialog type. Register only hands over the lambdas, so it
 * constructs no dialog itself; each call of a factory builds a new instance.
 */
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>The application's own dialogs: the messages, the options, the credits, consent and the promotions.</summary>
public static class FrameDialogs
{
    /// <summary>
    /// Pairs each PopupType value with the class that shows it, so a new dialog of this group needs
    /// its own entry here. The lambdas are static and capture nothing, and the constructors take no
    /// arguments: data for a particular showing has to reach the dialog after it is built.
    /// </summary>
    public static void Register(PopupList list)
    {
        list.Set(PopupType.PopupQuitGame, static () => new UIPopupQuitGame());
        list.Set(PopupType.PopupNetworkOffline, static () => new UIPopupNetworkOffline());
        list.Set(PopupType.PopupCredit, static () => new UIPopupCredits());
        list.Set(PopupType.PopupSomethingNew, static () => new UIPopupSomethingNew());
        list.Set(PopupType.PopupCommonMessage, static () => new UIPopupCommonMessage());
        list.Set(PopupType.PopupOption, static () => new PopupOption());
        list.Set(PopupType.PopupTiming, static () => new TimingScreen());
        list.Set(PopupType.PopupOutOfAds, static () => new UIPopupOutOfAds());
        list.Set(PopupType.PopupShareWithFriends, static () => new UIPopupShareWithFriends());
        list.Set(PopupType.PopupGDPR, static () => new UIPopupGDPR());
        list.Set(PopupType.PopupCrossPromotion, static () => new UIPopupCrossPromotion());
        list.Set(PopupType.PopupCrossPromotion2, static () => new UIPopupCrossPromotion2());
        list.Set(PopupType.PopupKoreaThanksGivingDay, static () => new UIPopupKoreaThanksGivingDay());
        list.Set(PopupType.PopupKoreaThanksGivingDayReward, static () => new UIPopupKoreaThanksGivingDayReward());
    }
}
