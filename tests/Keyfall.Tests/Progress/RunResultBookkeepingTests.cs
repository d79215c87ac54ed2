/*
 * Takes a booted, signed-in game through the bookkeeping at the end of a run. Two games on the
 * same song go through RunResultBookkeeping.Record and the second is then reported through
 * ReportEnd. The effects are read back from the settings store, the wallet, the quests, the
 * analytics log and the leaderboard service.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Progress;

/// <summary>The end of a game kept in the player's progress and reported, without its dialog.</summary>
public sealed class RunResultBookkeepingTests
{
    private const string Board = "TEST_BOARD_0000001";

    [Fact]
    public void A_finished_game_pays_stores_its_bests_counts_its_quests_ranks_and_reports_its_end()
    {
        using var game = new FrameHost(extraAssets: a => a.Write("publisher.json", "{\"LeaderBoardID\":\"" + Board + "\"}"));
        GameFixture.EnterLobby(game);
        var play = PlayServiceManager.Inst;
        Assert.True(game.StepUntilReal(() => play.IsLogin), "not signed in");
        var song = SongData.Inst.dicMusic[1];
        var jewels = PlayerDataManager.Inst.JewelCount;
        // Two games started (the game counts them as they start; the end stores the count).
        PlayerDataManager.Inst.TotalPlayCount += 2;

        // The stored lists count from zero, so song number 1 is checked in entry 0 below.
        RunResultBookkeeping.Record(game.World, song, tier: 3, score: 1234, jewelCount: 12, normalMode: true);
        // A worse second game keeps the bests.
        RunResultBookkeeping.Record(game.World, song, tier: 1, score: 99, jewelCount: 0, normalMode: false);
        RunResultBookkeeping.ReportEnd(song, tier: 1, score: 99, bpm: 150, retries: 2, jewelCount: 0, highScore: 1234);

        var settings = game.World.Settings;
        Assert.Equal(3, settings.GetIntArray(SongData.KEY_LIST_TIER)[0]);
        Assert.Equal(1234, settings.GetIntArray(SongData.KEY_LIST_HIGHEST_SCORE)[0]);
        Assert.Equal(jewels + 12, PlayerDataManager.Inst.JewelCount);
        Assert.Equal(2, settings.GetInt(PlayerDataManager.KEY_PLAY_COUNT));
        var quests = game.QuestProgress();
        // Both games count as played songs, but just one of them, tier 3 against tier 1, adds to
        // the crown quest.
        Assert.Equal(2, quests[QuestClearType.PLAY_SONG]);
        Assert.Equal(1, quests[QuestClearType.GET_SONG_CROWN_COUNT]);
        // The service answers in real time, not within a frame, hence the wait. Only one song has
        // a score, so the total equals its best, 1234.
        Assert.True(game.StepUntilReal(() => play.Service!.GetBoard(Board)?.Best == 1234), "the best total never reached the leaderboard");
        var ended = Assert.Single(game.Analytics.Named("GAME_ENDED"));
        Assert.Equal((150, 99, 2), (ended["BPM_FINAL"], ended["SCORE"], ended["COUNT_CONTINUED"]));
        Assert.Equal(1, ended["SONG_NUMBER"]);
    }
}
