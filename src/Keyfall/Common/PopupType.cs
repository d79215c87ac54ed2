
/*
 * Keys under which PopupList holds dialog templates and PopupManager opens them; each number is
 * written out, with gaps such as 3, so adding an entry shifts no other.
 */
namespace Keyfall.Common;

/// <summary>Every dialog of the game, by a fixed number.</summary>
public enum PopupType
{
    /// <summary>
    /// What PopupManager reports while no dialog is open; an unset PopupType is 0, which means
    /// PopupContinueGame, not this.
    /// </summary>
    None = -1,
    PopupContinueGame = 0,
    PopupGameResult = 1,
    PopupQuitGame = 2,
    PopupGDPR = 4,
    PopupNetworkOffline = 5,
    PopupCredit = 6,
    PopupTutorial = 7,
    PopupSomethingNew = 8,
    PopupJewelShopFree = 9,
    PopupCrossPromotion = 10,
    PopupOutOfAds = 11,
    PopupDailyBonus = 12,
    PopupRewardJewel = 13,
    PopupDailyQuest = 14,
    PopupTileCollection = 15,
    PopupCommonMessage = 16,
    PopupNewSong = 24,
    PopupShareWithFriends = 25,
    PopupCrossPromotion2 = 26,
    PopupKoreaThanksGivingDay = 28,
    PopupKoreaThanksGivingDayReward = 29,
    PopupOption = 33,
    PopupOwnSongProblem = 40,
    PopupOwnSongRemove = 41,
    PopupTiming = 42,
}
