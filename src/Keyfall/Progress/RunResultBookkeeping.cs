using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Services;

namespace Keyfall.Progress;

/// <summary>
/// What a finished game leaves in the player's progress: the day's quests advanced, the game's jewels
/// paid, the song's best tier and score, and the number of games played, all stored as one, so a
/// crash while the result dialog opens keeps all of it or none; then the leaderboard's total, and
/// the game's end reported. The result dialog calls it and only shows what it did.
/// </summary>
public static class RunResultBookkeeping
{
    /// <param name="tier">The tier reached (-1 none, 0 to 2 stars, 3 to 5 crowns).</param>
    /// <param name="normalMode">False for an endless game.</param>
    public static void Record(World world, Music? music, int tier, int score, int jewelCount, bool normalMode)
    {
        world.Settings.RunInTransaction(() =>
        {
            var quests = QuestManager.Inst;
            quests.ClearQuest(QuestClearType.PLAY_SONG, 1);
            quests.ClearQuest(normalMode ? QuestClearType.PLAY_SONG_NORMAL : QuestClearType.PLAY_SONG_HARD, 1);
            if (tier is >= 0 and <= 2)
            {
                quests.ClearQuest(QuestClearType.GET_SONG_STAR_COUNT, tier + 1);
            }
            else if (tier is >= 3 and <= 5)
            {
                quests.ClearQuest(QuestClearType.GET_SONG_CROWN_COUNT, tier - 2);
            }
            if (jewelCount > 0)
            {
                PlayerDataManager.Inst.IncreaseJewel(jewelCount, AppEventManager.EarnedBy.Game_Reward);
            }
            if (music != null)
            {
                var songs = SongData.Inst;
                songs.SetTier(music.index, Math.Max(music.Tier, tier));
                songs.SetHighestScore(music.index, Math.Max(music.HighestScore, score));
            }
            PlayerDataManager.Inst.SetPlayCount();
        });
        if (music != null)
        {
            // The desktop build is the Android build, where the total score goes to the leaderboard.
            PlayServiceManager.Inst.UpdateScoreRank();
        }
    }

    /// <summary>Reports the game's end (and the launch funnel's step), once the result shows.</summary>
    public static void ReportEnd(Music? music, int tier, int score, int bpm, int retries, int jewelCount, int highScore)
    {
        var events = AppEventManager.Inst;
        events.SendAppEventGameEnded(tier, score, bpm, retries, jewelCount, highScore, music?.musicTitle ?? "", music?.index ?? 0);
        events.SendAppEventInitialLaunchFunnel(10, -1, AppEventManager.NA, -1);
    }
}
