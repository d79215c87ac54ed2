/*
 * Checks how daily quests are drawn, advanced, rewarded and renewed, by driving the QuestManager
 * singleton inside a ProgressWorld that each test builds for itself. The world supplies a settable
 * clock and a settings store, so a test can move time or plant stored state and then call Restart
 * to have the manager load it. RestartWithQuests plants the day's three quests from (index,
 * progress, reward collected) tuples in one call. Tests look up QuestManager.Inst again after a
 * restart instead of keeping the earlier reference.
 */
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Progress;

public class QuestManagerTests
{
    private static readonly DateTime Noon = new(2026, 7, 1, 12, 0, 0);

    [Fact]
    public void First_start_draws_one_quest_per_group_and_stores_them_as_compact_json()
    {
        using var world = new ProgressWorld();
        var quests = QuestManager.Inst.TodayQuestData.questDatas;
        Assert.Equal(3, quests.Count);
        // Slot order is part of the rule: position 0 holds a quest of group 1, position 1 of group
        // 2, position 2 of group 3, hence the group - 1.
        for (var group = 1; group <= 3; group++)
        {
            Assert.Equal(group, QuestManager.Inst.GetQuestSheetCustomData(quests[group - 1].index)!.Type);
        }
        Assert.All(quests, q => Assert.Equal(0, q.progress));
        Assert.Equal("2026-07-01 12:00:00", world.Settings.GetString("LastDailyQuestDate"));
        // The exact text is compared, so renaming a property, reordering fields or adding
        // whitespace fails here; a saved game depends on that form to be read back.
        var expected = "{\"questDatas\":[" + string.Join(",", quests.Select(q => "{\"index\":" + q.index + ",\"progress\":0,\"isRecvReward\":false}")) + "],\"isAllCompleteRecvReward\":false}";
        Assert.Equal(expected, world.Settings.GetString("DailyQuestProgress"));
        Assert.False(QuestManager.Inst.IsClearAlarmShown);
    }

    [Fact]
    public void Every_quest_of_a_group_is_drawn_on_some_day_and_only_in_its_slot()
    {
        using var world = new ProgressWorld();
        var seen = new HashSet<(int slot, int index)>();
        for (var day = 0; day < 40; day++)
        {
            // The day has to move before the restart, since a restart on the same date keeps the
            // stored quests and would add nothing to the set.
            world.Clock.Advance(TimeSpan.FromDays(1));
            world.Restart();
            var quests = QuestManager.Inst.TodayQuestData.questDatas;
            for (var slot = 0; slot < 3; slot++)
            {
                seen.Add((slot, quests[slot].index));
            }
        }
        // Six pairs prove both halves of the name: each of the two quests per group turned up
        // within 40 draws, and none appeared in another group's slot.
        Assert.Equal(new[] { (0, 1), (0, 2), (1, 3), (1, 4), (2, 5), (2, 6) }, seen.OrderBy(s => s));
    }

    [Fact]
    public void A_group_without_rows_takes_quest_one()
    {
        using var world = new ProgressWorld(quests: """
            [{"Index":1,"Type":1,"Cleartype":"PLAY_SONG","Jewel":5,"Param1":5},
             {"Index":2,"Type":3,"Cleartype":"SHARE_WITH_FRIENDS","Jewel":5,"Param1":1}]
            """);
        // The table has rows for groups 1 and 3 but none for 2, so the middle slot falls back to
        // index 1 and the list still has three entries, here with quest 1 twice.
        Assert.Equal(new[] { 1, 1, 2 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.index));
    }

    [Fact]
    public void Completing_a_quest_caps_the_progress_saves_it_announces_it_and_lights_the_mark()
    {
        using var world = new ProgressWorld();
        // Quest 5 starts at 3 of 5, so adding 3 stars would give 6 and shows the cap at 5.
        world.RestartWithQuests((1, 0, false), (3, 0, false), (5, 3, false));
        var alarm = new Node("Alarm");
        alarm.SetActive(false);
        var manager = QuestManager.Inst;
        manager.objDailyQuestClearAlarm = alarm;
        var announced = new List<(int index, int progress)>();
        manager.QuestCompleted += (row, progress) => announced.Add((row.Index, progress));

        manager.ClearQuest(QuestClearType.GET_SONG_STAR_COUNT, 3);

        Assert.Equal(5, manager.TodayQuestData.questDatas[2].progress);
        Assert.Contains("{\"index\":5,\"progress\":5,\"isRecvReward\":false}", world.Settings.GetString("DailyQuestProgress"));
        Assert.Equal(new[] { (5, 5) }, announced);
        Assert.True(alarm.ActiveSelf);
        Assert.True(manager.ExistRecvReward());

        // More stars after completion must leave the progress at its target and raise no second
        // event.
        manager.ClearQuest(QuestClearType.GET_SONG_STAR_COUNT, 2);
        Assert.Equal(5, manager.TodayQuestData.questDatas[2].progress);
        Assert.Single(announced);
    }

    [Fact]
    public void One_result_completing_two_quests_announces_only_the_first()
    {
        using var world = new ProgressWorld(quests: """
            [{"Index":1,"Type":1,"Cleartype":"PLAY_SONG","Jewel":5,"Param1":2},
             {"Index":2,"Type":2,"Cleartype":"PLAY_SONG","Jewel":6,"Param1":1},
             {"Index":3,"Type":3,"Cleartype":"SHARE_WITH_FRIENDS","Jewel":7,"Param1":1}]
            """);
        // Quest 1 stands at 1 of 2 and quest 2 at 0 of 1, so a single PLAY_SONG finishes both.
        // Both progresses are kept, but the event is raised for the earlier slot alone.
        world.RestartWithQuests((1, 1, false), (2, 0, false), (3, 0, false));
        var announced = new List<int>();
        QuestManager.Inst.QuestCompleted += (row, _) => announced.Add(row.Index);
        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG, 1);
        Assert.Equal(new[] { 1 }, announced);
        Assert.Equal(new[] { 2, 1, 0 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.progress));
    }

    [Fact]
    public void Progress_short_of_a_completion_is_stored_at_once_and_survives_a_quit()
    {
        using var world = new ProgressWorld();
        world.RestartWithQuests((1, 0, false), (4, 0, false), (6, 0, false));
        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG, 2);
        // No explicit save comes before the restart, so the 2 can survive only if ClearQuest wrote
        // it to the settings itself.
        world.Restart();
        Assert.Equal(new[] { 2, 0, 0 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.progress));

        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG, 1);
        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG_HARD, 1);
        world.Restart();
        Assert.Equal(new[] { 3, 0, 1 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.progress));
        Assert.False(QuestManager.Inst.IsClearAlarmShown);
    }

    [Fact]
    public void Rewards_are_paid_once_and_the_all_complete_reward_waits_until_collected()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        world.RestartWithQuests((1, 5, false), (4, 1, false), (6, 1, false));
        world.StartAnalytics();
        var manager = QuestManager.Inst;
        var player = PlayerDataManager.Inst;
        Assert.True(manager.IsClearAlarmShown);

        // Three refusals: slot 2 is at 1 of its 2, slot 3 is past the end of the list, and the
        // all-complete reward needs the quest rewards collected first.
        Assert.False(manager.RecvReward(2));
        Assert.False(manager.RecvReward(3));
        Assert.False(manager.RecvAllCompleteReward(false));
        Assert.True(manager.RecvReward(0));
        Assert.False(manager.RecvReward(0));
        Assert.True(manager.RecvReward(1));
        Assert.Equal(25 + 5 + 8, player.JewelCount);
        // Slot 2 is still unfinished, so with the other two paid nothing is left to collect and
        // the mark goes out.
        Assert.False(manager.ExistRecvReward());
        Assert.False(manager.IsClearAlarmShown);

        manager.ClearQuest(QuestClearType.PLAY_SONG_HARD, 1);
        Assert.True(manager.RecvReward(2));
        // With all three quest rewards paid, the all-complete reward alone keeps the mark lit, and
        // it has to outlast the restart below.
        Assert.True(manager.ExistRecvReward());
        Assert.True(manager.IsClearAlarmShown);

        world.Restart();
        world.StartAnalytics();
        manager = QuestManager.Inst;
        Assert.True(manager.IsClearAlarmShown);
        Assert.True(manager.RecvAllCompleteReward(byAD: true));
        Assert.False(manager.RecvAllCompleteReward(byAD: false));
        // 25 starting jewels, quest rewards of 5, 8 and 10, then 60 for the video variant, which
        // is twice the plain 30: 108 in total.
        Assert.Equal(25 + 5 + 8 + 10 + 60, PlayerDataManager.Inst.JewelCount);
        Assert.False(manager.ExistRecvReward());
        Assert.False(manager.IsClearAlarmShown);
        Assert.EndsWith("\"isAllCompleteRecvReward\":true}", world.Settings.GetString("DailyQuestProgress"));

        var earnedBy = world.Events("JEWEL_EARNED").Select(e => e.GetProperty("parameters").GetProperty("EARNED_BY").GetString());
        Assert.Equal(new[] { "Daily Quest", "Daily Quest", "Daily Quest", "Daily Quest All Complete By AD" }, earnedBy);
    }

    [Fact]
    public void Plain_all_complete_reward_pays_the_option_amount()
    {
        using var world = new ProgressWorld();
        // The third flag marks all three quest rewards as already collected, so nothing but the
        // all-complete amount is added to the 25.
        world.RestartWithQuests((1, 5, true), (4, 1, true), (6, 2, true));
        Assert.True(QuestManager.Inst.RecvAllCompleteReward(byAD: false));
        Assert.Equal(25 + 30, PlayerDataManager.Inst.JewelCount);
    }

    [Theory]
    [InlineData(-10)]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(14)]
    public void A_new_day_begins_at_local_midnight_in_any_time_zone(int utcOffsetHours)
    {
        using var world = new ProgressWorld(now: new DateTime(2026, 7, 1, 23, 59, 0), utcOffset: TimeSpan.FromHours(utcOffsetHours));
        var drawn = QuestManager.Inst.TodayQuestData;
        world.Clock.Now = new DateTime(2026, 7, 1, 23, 59, 59);
        world.Restart();
        Assert.Equal(drawn.questDatas.Select(q => q.index), QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.index));
        // The date still shows the first draw's 23:59:00, not the restart's 23:59:59, which proves
        // that no new draw took place even if the same quests had come up by chance.
        Assert.Equal("2026-07-01 23:59:00", world.Settings.GetString("LastDailyQuestDate"));

        world.Clock.Now = new DateTime(2026, 7, 2, 0, 0, 0);
        world.Restart();
        Assert.Equal("2026-07-02 00:00:00", world.Settings.GetString("LastDailyQuestDate"));
    }

    [Fact]
    public void Resuming_after_midnight_draws_new_quests_and_closes_the_quest_dialog()
    {
        using var world = new ProgressWorld();
        world.RestartWithQuests((1, 5, false), (4, 0, false), (6, 0, false));
        var popups = PopupManager.Inst;
        popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        popups.Open(PopupType.PopupDailyQuest);
        var manager = QuestManager.Inst;
        manager.ClearQuest(QuestClearType.PLAY_SONG_HARD, 1);
        world.Host.World.NotifyFocus(false);
        // 23:00 on the same day: regaining focus must leave the dialog, the progress and the mark
        // alone.
        world.Clock.Now = Noon.AddHours(11);
        world.Host.World.NotifyFocus(true);
        Assert.Equal(PopupType.PopupDailyQuest, popups.CurrentPopupType);
        Assert.Equal(1, manager.TodayQuestData.questDatas[2].progress);
        Assert.True(manager.IsClearAlarmShown);

        world.Host.World.NotifyFocus(false);
        // Exactly 00:00 of the next day. The same manager instance redraws on focus, without a
        // restart, and the uncollected reward of quest 1 goes with the old quests.
        world.Clock.Now = Noon.AddHours(12);
        world.Host.World.NotifyFocus(true);
        Assert.Equal(PopupType.None, popups.CurrentPopupType);
        Assert.All(manager.TodayQuestData.questDatas, q => Assert.Equal(0, q.progress));
        Assert.False(manager.IsClearAlarmShown);
        Assert.Equal("2026-07-02 00:00:00", world.Settings.GetString("LastDailyQuestDate"));
    }

    [Fact]
    public void Clock_set_back_to_an_earlier_day_keeps_the_quests()
    {
        using var world = new ProgressWorld();
        world.RestartWithQuests((2, 1, false), (3, 2, true), (5, 0, false));
        // 28 June lies before the stored date. A new draw needs a later day, not merely a
        // different one, so turning the clock back gains nothing.
        world.Clock.Now = Noon.AddDays(-3);
        world.Restart();
        Assert.Equal(new[] { 2, 3, 5 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.index));
        Assert.True(QuestManager.Inst.TodayQuestData.questDatas[1].isRecvReward);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"questDatas\":[{\"index\":1,")]
    [InlineData("{\"questDatas\":[{\"index\":1,\"progress\":0,\"isRecvReward\":false}],\"isAllCompleteRecvReward\":false}")]
    [InlineData("null")]
    public void Damaged_state_on_the_same_day_gives_a_fresh_draw(string stored)
    {
        using var world = new ProgressWorld();
        // Today's date is stored so that the fresh draw can come only from the unreadable state
        // and not from a change of day. The cases include cut-off JSON, valid JSON with one quest
        // instead of three, and a JSON null.
        world.Settings.SetString("LastDailyQuestDate", Utils.ToStoredText(world.Clock.Now));
        world.Settings.SetString("DailyQuestProgress", stored);
        world.Restart();
        Assert.Equal(3, QuestManager.Inst.TodayQuestData.questDatas.Count);
        Assert.StartsWith("{\"questDatas\":[{\"index\":", world.Settings.GetString("DailyQuestProgress"));
    }

    [Fact]
    public void Stored_progress_beyond_the_target_is_capped_when_read()
    {
        using var world = new ProgressWorld();
        // Out-of-range values are clamped at both ends on loading: 99 becomes quest 1's target of
        // 5, and -4 becomes 0.
        world.RestartWithQuests((1, 99, false), (3, -4, false), (5, 0, false));
        Assert.Equal(new[] { 5, 0, 0 }, QuestManager.Inst.TodayQuestData.questDatas.Select(q => q.progress));
    }
}
