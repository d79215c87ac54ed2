/*
 * Checks that a player action reaches the settings store as one batch, and what a restart shows if
 * saving stops partway. Prepare brings a ProgressWorld to the point just before a named action,
 * Run performs it, and a Committing handler attached between the two records the batches. One
 * theory compares the batch's keys; another starts the game again from partial states and compares
 * what ViewAfterStart shows. Actions that need the lobby, a video or a finished game run in a full
 * FrameHost instead. The operation names are the link between the theory data and the switch
 * statements, so they must match exactly.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Progress;

/// <summary>
/// Each player action that changes several stored values reaches the store as one batch, so a crash
/// leaves the state before it or after it, never a part: jewels spent without the skin, a reward
/// paid and still claimable, yesterday's quests under today's date.
/// </summary>
public class WholeOperationTests
{
    private readonly ITestOutputHelper _output;

    public WholeOperationTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// The keys listed are those that must be in the batch together; a batch may hold more.
    /// </summary>
    public static TheoryData<string, string[]> Operations => new()
    {
        { "buy a skin with jewels", new[] { "JewelCount", "TileLock", "TileIndex" } },
        { "the last video of a video skin", new[] { "TileAdCount", "TileLock", "TileIndex" } },
        { "a new day's quest draw", new[] { "LastDailyQuestDate", "DailyQuestProgress" } },
        { "a quest reward", new[] { "JewelCount", "DailyQuestProgress" } },
        { "the all-complete reward", new[] { "JewelCount", "DailyQuestProgress" } },
        { "the daily bonus", new[] { "LastDailyBonus", "JewelCount", "RemainDailyBonus" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_player_action_is_stored_as_one_batch(string operation, string[] keys)
    {
        var store = new MemorySettingsStore();
        using var world = new ProgressWorld(settings: store);
        // Runs before the handler is attached, so that the writes of the preparation are not
        // counted as the action's.
        Prepare(world, operation);
        var batches = new List<string[]>();
        store.Committing += changes => batches.Add(changes.Select(c => c.Key).ToArray());

        Run(world, operation);

        // The first analytics report may fix the device identifier in the same batch.
        var batch = Assert.Single(batches);
        // The first argument is the larger set: the listed keys must be contained in the batch,
        // not equal to it.
        Assert.Subset(batch.ToHashSet(), keys.ToHashSet());
    }

    /// <summary>
    /// The game started again from the file as it stood after each saved batch of the action shows
    /// what it showed before the action or after it. Split into its single writes (as a store that
    /// saves every write at once would keep them), the same action leaves states that are neither:
    /// the check can see a torn action.
    /// </summary>
    [Theory]
    [InlineData("buy a skin with jewels", true)]
    [InlineData("the last video of a video skin", false)] // a count stored at zero already reads as owned
    [InlineData("a new day's quest draw", true)]
    [InlineData("a quest reward", true)]
    [InlineData("the all-complete reward", true)]
    [InlineData("the daily bonus", true)]
    public void Starting_again_after_any_saved_batch_shows_the_state_before_or_after(string operation, bool singleWritesTear)
    {
        var store = new SavedStateStore();
        var batches = new List<List<KeyValuePair<string, string?>>>();
        Dictionary<string, string> before;
        DateTime now;
        using (var world = new ProgressWorld(settings: store))
        {
            Prepare(world, operation);
            before = store.Saved;
            store.Committing += changes => batches.Add(changes.ToList());
            Run(world, operation);
            // The action may move the clock, as the new day's draw does, so the views below start
            // from the time at which it ended and do not differ by date.
            now = world.Clock.Now;
        }
        var whole = new[] { ViewAfterStart(before, now), ViewAfterStart(store.Saved, now) };
        // If both states looked the same, a torn state could not be told from a whole one and the
        // checks below would mean little.
        Assert.NotEqual(whole[0], whole[1]);

        // A single batch has no state between before and after, so this list is empty by
        // construction; two or more batches would be tested at each gap.
        var tornByBatch = TornPrefixes(before, batches, now, whole);
        // Takes the same changes in the same order, but makes a batch of each write, which is how
        // a store that saves at once would keep them.
        var tornByWrite = TornPrefixes(before, batches.SelectMany(batch => batch).Select(write => new[] { write }).ToList(), now, whole);
        _output.WriteLine(operation + ": " + batches.Count + " batches, " + tornByBatch.Count + " torn; " + batches.Sum(b => b.Count)
            + " single writes, " + tornByWrite.Count + " torn" + string.Concat(tornByWrite.Select(view => "\n  " + view)));

        Assert.Empty(tornByBatch);
        // Proves that the view is fine enough to notice a torn action; only the last video of a
        // video skin is expected to give no torn state.
        Assert.Equal(singleWritesTear, tornByWrite.Count > 0);
    }

    /// <summary>What the game shows, started from the file after each prefix of the batches, where that is neither of the whole states.</summary>
    private static List<string> TornPrefixes(Dictionary<string, string> before, IReadOnlyList<IEnumerable<KeyValuePair<string, string?>>> batches,
        DateTime now, string[] whole)
    {
        var torn = new List<string>();
        var saved = before;
        // Stops before the last batch, because applying them all gives the finished state. Three
        // single writes, for example, leave two states to look at.
        for (var count = 1; count < batches.Count; count++)
        {
            // Builds on the result of the previous round, so the state holds the first count
            // batches.
            saved = SavedStateStore.Apply(saved, batches[count - 1]);
            var view = ViewAfterStart(saved, now);
            if (!whole.Contains(view))
            {
                torn.Add(view);
            }
        }
        return torn;
    }

    /// <summary>
    /// Starts a new game from the saved values and puts the jewels, bonuses, skins and quests into
    /// one string. Two states count as equal when the player would see the same, even if the stored
    /// values differ.
    /// </summary>
    private static string ViewAfterStart(Dictionary<string, string> saved, DateTime now)
    {
        using var world = new ProgressWorld(now: now, settings: new SavedStateStore(saved));
        var player = PlayerDataManager.Inst;
        var tiles = TileData.Inst;
        // A locked skin is shown with its remaining videos, so a changed count is visible before
        // the skin is owned.
        var skins = tiles.listTileSheetData.Select(skin => tiles.OwnedTile(skin.Index) ? "owned" : skin.AdCount + " videos");
        var quests = QuestManager.Inst.TodayQuestData;
        return "jewels " + player.JewelCount + ", bonuses left " + player.GetDailyBonusRemainCount()
            + ", skins " + string.Join("/", skins)
            + ", quests " + string.Join("/", quests.questDatas.Select(q => q.index + ":" + q.progress + (q.isRecvReward ? " paid" : "")))
            + (quests.isAllCompleteRecvReward ? " all paid" : "");
    }

    private static void Prepare(ProgressWorld world, string operation)
    {
        switch (operation)
        {
            case "a new day's quest draw":
                // Gives the stored day a mixture of paid, finished and untouched quests, which the
                // draw on the next day must replace as a whole.
                world.RestartWithQuests((1, 5, true), (4, 1, false), (6, 0, false));
                break;
            case "buy a skin with jewels":
                // The extra 100 jewels cover the skin's price of 50.
                PlayerDataManager.Inst.IncreaseJewel(100, Keyfall.Services.AppEventManager.EarnedBy.ETC);
                break;
            case "the last video of a video skin":
                // Two of the three videos are watched here, which leaves the deciding one to Run.
                TileData.Inst.CountVideoForUnlock(4);
                TileData.Inst.CountVideoForUnlock(4);
                break;
            case "a quest reward":
                // The first quest is finished but unpaid, so its reward can be claimed at position
                // 0.
                world.RestartWithQuests((1, 5, false), (4, 0, false), (6, 0, false));
                break;
            case "the all-complete reward":
                // The three quests are paid already, so only the reward for completing them all is
                // left.
                world.RestartWithQuests((1, 5, true), (4, 1, true), (6, 2, true));
                break;
            case "the daily bonus":
                // Needs no setup; the check makes sure that a bonus is there to be taken.
                Assert.Equal(2, PlayerDataManager.Inst.GetDailyBonusRemainCount());
                break;
        }
    }

    private static void Run(ProgressWorld world, string operation)
    {
        switch (operation)
        {
            case "buy a skin with jewels":
                Assert.True(TileData.Inst.UnlockByJewel(3));
                break;
            case "the last video of a video skin":
                Assert.True(TileData.Inst.CountVideoForUnlock(4));
                break;
            case "a new day's quest draw":
                // The draw happens when the game regains focus, so the day passes while it is in
                // the background.
                world.Host.World.NotifyFocus(false);
                world.Clock.Advance(TimeSpan.FromDays(1));
                world.Host.World.NotifyFocus(true);
                break;
            case "a quest reward":
                Assert.True(QuestManager.Inst.RecvReward(0));
                break;
            case "the all-complete reward":
                Assert.True(QuestManager.Inst.RecvAllCompleteReward(false));
                break;
            case "the daily bonus":
                Assert.True(PlayerDataManager.Inst.RecvDailyBonus());
                break;
        }
    }

    public static TheoryData<string, string[]> GameOperations => new()
    {
        { "open a song with jewels", new[] { "JewelCount", "ListLock", "UnlockedSongsCount" } },
        { "open a song for a video", new[] { "ListLock", "UnlockedSongsCount", "PlayerTotalRewardAdCount" } },
        { "the end of a game", new[] { "DailyQuestProgress", "JewelCount", "ListTier", "ListHighestScore", "PlayCount" } },
        { "timed free jewels for a video", new[] { "LastRecvFreeJewel", "JewelCount", "PlayerTotalRewardAdCount" } },
    };

    [Theory]
    [MemberData(nameof(GameOperations))]
    public void A_player_action_in_the_lobby_or_after_a_game_is_stored_as_one_batch(string operation, string[] keys)
    {
        var store = new MemorySettingsStore();
        // The songs are, in order, an open one, a locked one for 20 jewels and a locked one with
        // no jewel price, which is opened by a video.
        using var game = new FrameHost(new[] { new SongRow(), new SongRow(Price: 20, Locked: true), new SongRow(Price: 0, Locked: true) }, settings: store);
        game.StepUntilScene(SceneType.Lobby);
        // Popups that open with the lobby are closed first, so that they do not stand in the way
        // of the action.
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        PlayerDataManager.Inst.TotalPlayCount = 1;
        var widget = game.World.OverlayLayer.Add(new UIFreeJewelByTime());
        // Waits for a loaded video before recording begins, since two of the actions need one.
        game.WaitForVideo();
        var batches = new List<string[]>();
        store.Committing += changes => batches.Add(changes.Select(c => c.Key).ToArray());

        switch (operation)
        {
            case "open a song with jewels":
                Assert.True(SongUnlock.ByJewel(game.World, SongData.Inst.dicMusic[2], "Lobby"));
                break;
            case "open a song for a video":
                // Rows are counted from zero, so element 2 is song number 3, the one checked
                // below.
                WatchVideo(game, ((SceneLobby)game.Scenes.CurrentScene!).uiLobby.MusicList.Rows.ElementAt(2).OnPressButtonUnlockAd);
                Assert.True(game.StepUntilReal(() => !SongData.Inst.dicMusic[3].IsLocked));
                break;
            case "the end of a game":
                RunResultBookkeeping.Record(game.World, SongData.Inst.dicMusic[1], 2, 1234, 12, normalMode: true);
                break;
            case "timed free jewels for a video":
                WatchVideo(game, widget.OnPressViewAD);
                // The reward arrives some time after the card is closed, so the test waits for the
                // balance before it looks at the batches.
                Assert.True(game.StepUntilReal(() => PlayerDataManager.Inst.JewelCount == 30));
                break;
        }

        var batch = Assert.Single(batches);
        Assert.Subset(batch.ToHashSet(), keys.ToHashSet());
    }

    /// <summary>
    /// Asks for a video, waits for its card, lets 5.1 seconds pass and closes it. The result is not
    /// there yet on return, so callers wait for the effect they expect.
    /// </summary>
    private static void WatchVideo(FrameHost game, Action ask)
    {
        ask();
        var card = game.WaitForCard();
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();
    }

    [Fact]
    public void A_video_skin_whose_count_was_stored_at_zero_is_owned()
    {
        var store = new MemorySettingsStore();
        // Only the count is stored, with no lock entry: a zero for skin 4 has to be enough. This
        // is also why splitting up the last video's writes shows no torn state.
        store.SetIntArray("TileAdCount", new[] { -1, -1, -1, 0 });
        using var world = new ProgressWorld(settings: store);

        Assert.True(TileData.Inst.OwnedTile(4));
    }
}
