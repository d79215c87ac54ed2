using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Services;

namespace Keyfall.Progress;

/// <summary>
/// Opening a locked song, from the lobby or the result dialog: the jewels paid, the unlock, its
/// report and the count of unlocked songs are stored together, so a crash never takes the jewels
/// without opening the song.
/// </summary>
public static class SongUnlock
{
    /// <summary>Pays the song's price and opens it; false, with nothing changed, when the wallet is short.</summary>
    public static bool ByJewel(World world, Music music, string where) =>
        world.Settings.RunInTransaction(() =>
        {
            if (!PlayerDataManager.Inst.DecreaseJewel(music.price, AppEventManager.Category.Unlock_Song))
            {
                return false;
            }
            Record(music, byVideo: false, where);
            return true;
        });

    /// <summary>Asks for the video that opens a song; without network the offline popup says so instead.</summary>
    public static void ByVideo(Action onRewarded)
    {
        if (ReachabilityManager.Inst.IsOffline)
        {
            PopupManager.Inst.Open(PopupType.PopupNetworkOffline);
            return;
        }
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Song_Unlock, onRewarded, null);
    }

    /// <summary>Opens a song already paid for (a rewarded video, or jewels taken by the caller).</summary>
    public static void Unlock(World world, Music music, bool byVideo, string where) =>
        world.Settings.RunInTransaction(() => Record(music, byVideo, where));

    private static void Record(Music music, bool byVideo, string where)
    {
        var events = AppEventManager.Inst;
        // The unlock report counts the song into "UnlockedSongsCount" itself.
        events.SendAppEventSongUnlocked(byVideo ? "AD" : "Jewel", byVideo ? 0 : music.price, music.musicTitle, music.index, where);
        events.SendAppEventInitialLaunchFunnel(7, music.index, music.musicTitle, music.index);
        SongData.Inst.SetLock(music.index, false);
    }
}
