/*
 * Pairs popup types with functions that build their dialogs, and holds no state of its own.
 * Listing the pairs builds no dialog: a constructor runs only when its function is called, and
 * each call makes a new instance. A new kind of popup joins the list with one more pair.
 */
using Keyfall.Common;
using Keyfall.Game;
using Keyfall.Progress;

namespace Keyfall.Frame;

/// <summary>The popup design data: which dialog each type builds.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// An iterator, so each enumeration runs the body afresh and hands out the pairs one at a time,
    /// in the order written. The static lambdas cannot capture anything, so a dialog gets no data
    /// from here.
    /// </summary>
    public static IEnumerable<(PopupType, Func<Popup>)> All()
    {
        yield return (PopupType.PopupQuitGame, static () => new UIPopupQuitGame());
        yield return (PopupType.PopupNetworkOffline, static () => new UIPopupNetworkOffline());
        yield return (PopupType.PopupCredit, static () => new UIPopupCredits());
        yield return (PopupType.PopupSomethingNew, static () => new UIPopupSomethingNew());
        yield return (PopupType.PopupCommonMessage, static () => new UIPopupCommonMessage());
        // Waiting matters here: the constructor reads the current language, sound levels and
        // comfort settings, so a dialog built on demand starts with the values of that moment.
        yield return (PopupType.PopupOption, static () => new PopupOption());
        yield return (PopupType.PopupOutOfAds, static () => new UIPopupOutOfAds());
        yield return (PopupType.PopupShareWithFriends, static () => new UIPopupShareWithFriends());
        yield return (PopupType.PopupDailyBonus, static () => new Progress.UIPopupDailyBonus());
        yield return (PopupType.PopupRewardJewel, static () => new Progress.UIPopupRewardJewel());
        yield return (PopupType.PopupJewelShopFree, static () => new Progress.UIPopupJewelShopFree());
        yield return (PopupType.PopupContinueGame, static () => new UIPopupContinueGame());
        yield return (PopupType.PopupGameResult, static () => new UIPopupGameResult());
        yield return (PopupType.PopupTutorial, static () => new Lobby.UIPopupTutorial());
        yield return (PopupType.PopupNewSong, static () => new Lobby.UIPopupNewSong());
        yield return (PopupType.PopupDailyQuest, static () => new Progress.UIPopupDailyQuest());
        yield return (PopupType.PopupTileCollection, static () => new Lobby.UIPopupTileCollection());
        yield return (PopupType.PopupGDPR, static () => new UIPopupGDPR());
        yield return (PopupType.PopupCrossPromotion, static () => new UIPopupCrossPromotion());
        yield return (PopupType.PopupCrossPromotion2, static () => new UIPopupCrossPromotion2());
        yield return (PopupType.PopupKoreaThanksGivingDay, static () => new UIPopupKoreaThanksGivingDay());
        yield return (PopupType.PopupKoreaThanksGivingDayReward, static () => new UIPopupKoreaThanksGivingDayReward());
    }
}
