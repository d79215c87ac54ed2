using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Progress;

/// <summary>
/// Each player action that changes several stored values reaches the store as one batch, so a crash
/// leaves the state before it or after it, never a part: jewels spent without the skin, a reward
/// paid and still claimable, yesterday's quests under today's date.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class WholeOperationTests
{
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
        Prepare(world, operation);
        var batches = new List<string[]>();
        store.Committing += changes => batches.Add(changes.Select(c => c.Key).ToArray());

        Run(world, operation);

        // The first analytics report may fix the device identifier in the same batch.
        var batch = Assert.Single(batches);
        Assert.Subset(batch.ToHashSet(), keys.ToHashSet());
    }

    private static void Prepare(ProgressWorld world, string operation)
    {
        switch (operation)
        {
            case "buy a skin with jewels":
                PlayerDataManager.Inst.IncreaseJewel(100, Keyfall.Services.AppEventManager.EarnedBy.ETC);
                break;
            case "the last video of a video skin":
                TileData.Inst.CountVideoForUnlock(4);
                TileData.Inst.CountVideoForUnlock(4);
                break;
            case "a quest reward":
                world.RestartWithQuests((1, 5, false), (4, 0, false), (6, 0, false));
                break;
            case "the all-complete reward":
                world.RestartWithQuests((1, 5, true), (4, 1, true), (6, 2, true));
                break;
            case "the daily bonus":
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

    [Fact]
    public void A_video_skin_whose_count_was_stored_at_zero_is_owned()
    {
        var store = new MemorySettingsStore();
        store.SetIntArray("TileAdCount", new[] { -1, -1, -1, 0 });
        using var world = new ProgressWorld(settings: store);

        Assert.True(TileData.Inst.OwnedTile(4));
    }
}
