/*
 * Checks the daily quest dialog against QuestManager's stored state and the player's jewels. Game
 * seeds the settings with three quests and brings the host to an empty lobby, and Open shows the
 * dialog and runs one frame. The tests then call the dialog's handlers and follow the popups this
 * opens, since a reward is announced in a second dialog above or in place of the first. Rows are
 * addressed by their position from 0, not by the quest's index.
 */
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Progress;

public class DailyQuestDialogTests
{
    /// <summary>The game in its lobby with today's quests stored as given and no dialog open.</summary>
    private static FrameHost Game(params (int index, int progress, bool collected)[] quests)
    {
        // The store is filled before the host is built, so the quests are in place when the game
        // first reads them. The stored date must fall on the host clock's day, or the quests would
        // be replaced by a new day's.
        var settings = new MemorySettingsStore();
        settings.SetString(QuestManager.KEY_DAILY_QUEST_DATE, "2026-07-01 09:00:00");
        // The JSON is put together by hand, with true and false spelled out because C# would write
        // a bool as True or False. The reward for completing all quests starts as not collected.
        settings.SetString(QuestManager.KEY_DAILY_QUEST_PROGRESS, "{\"questDatas\":["
            + string.Join(",", quests.Select(q => "{\"index\":" + q.index + ",\"progress\":" + q.progress + ",\"isRecvReward\":" + (q.collected ? "true" : "false") + "}"))
            + "],\"isAllCompleteRecvReward\":false}");
        var game = new FrameHost(settings: settings, extraAssets: assets =>
        {
            assets.Write("tables/DataSheet.json", "{\"dataArray\":" + ProgressWorld.DefaultOptions + "}");
            assets.Write("tables/QuestSheet.json", "{\"dataArray\":" + ProgressWorld.DefaultQuests + "}");
            LangFixture.Write(assets, "INVITE_FRIENDS_TEXT", "SHARE_CHOOSER_TEXT", "SHARE_MESSAGE_BODY", "QUEST_TITLE_PLAY_SONG", "QUEST_DESC_SHARE_WITH_FRIENDS");
        });
        game.StepUntilScene(SceneType.Lobby);
        // Dialogs the lobby has open are closed, so that each test starts with none above or below
        // its own.
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        return game;
    }

    private static UIPopupDailyQuest Open(FrameHost game)
    {
        var dialog = (UIPopupDailyQuest)game.Popups.Open(PopupType.PopupDailyQuest)!;
        game.Host.Step();
        return dialog;
    }

    [Fact]
    public void Rows_show_texts_progress_and_a_claim_button_for_each_completed_quest()
    {
        // The goals come from the quest table: 5 for quest 1, 3 for quest 3 and 2 for quest 6.
        // With progress 5, 1 and 2, the first and last are complete and only they get a claim
        // button.
        using var game = Game((1, 5, false), (3, 1, false), (6, 2, false));
        var dialog = Open(game);
        Assert.Equal(new[] { true, false, true }, dialog.ObjButtonsClaim.Select(b => b.ActiveSelf));
        Assert.Equal(new[] { "5 / 5", "1 / 3", "2 / 2" }, dialog.TextMissionProgress.Select(t => t.Text));
        Assert.Equal(new[] { "5", "7", "10" }, dialog.TextRewardJewelCount.Select(t => t.Text));
        Assert.EndsWith("QUEST_TITLE_PLAY_SONG", dialog.TextTitle[0].Text);
        // Counts completed quests whether or not their reward has been collected: none has been
        // here, yet it shows 2 of 3.
        Assert.Equal("2 / 3", dialog.TextAllMissionProgress.Text);
        Assert.Equal("30", dialog.TextAllCompleteRewardJewelCount.Text);
        Assert.All(dialog.ObjsActiveByAllComplete, n => Assert.False(n.ActiveSelf));
        Assert.True(dialog.ObjAllCompleteHint.ActiveSelf);
        Assert.False(dialog.ObjShareButton.ActiveSelf);
    }

    [Fact]
    public void After_midnight_a_quest_dialog_beneath_the_jewels_received_dialog_shows_the_new_day()
    {
        using var game = Game((1, 5, false), (3, 3, false), (6, 2, false));
        var dialog = Open(game);
        // Leaves the quest dialog open but covered by the dialog for the received jewels, which is
        // the case under test.
        dialog.OnPressRecvRewardQuest(0);
        game.Host.Step();
        Assert.IsType<UIPopupRewardJewel>(game.Popups.CurrentPopup);

        // The day passes while the game is out of focus. Getting the focus back is the moment at
        // which the new day has to be noticed, even by a dialog that is not on top.
        game.World.NotifyFocus(false);
        game.Clock.Advance(TimeSpan.FromDays(1));
        game.World.NotifyFocus(true);
        game.Host.Step();

        Assert.False(dialog.IsDestroyed);
        // Only the zero progress is compared; the goals behind the slash are left open.
        Assert.All(dialog.TextMissionProgress, t => Assert.StartsWith("0 / ", t.Text));
        Assert.All(dialog.ObjButtonsClaim, b => Assert.False(b.ActiveSelf));
        Assert.All(dialog.ObjInfoCompleted, m => Assert.False(m.ActiveSelf));
        Assert.Equal("0 / 3", dialog.TextAllMissionProgress.Text);
    }

    [Fact]
    public void Share_quest_shows_the_share_button_until_a_share_completes_it()
    {
        // The share quest is the one with index 4, in the second row, which is why the checks use
        // position 1.
        using var game = Game((2, 0, false), (4, 0, false), (5, 0, false));
        var dialog = Open(game);
        Assert.True(dialog.ObjShareButton.ActiveSelf);
        Assert.False(dialog.ObjButtonsClaim[1].ActiveSelf);
        // Both buttons occupy the same place, so exactly one of them may be active: share before
        // the quest is complete, claim after.
        Assert.Equal(dialog.ObjButtonsClaim[1].CanvasPosition, dialog.ObjShareButton.CanvasPosition);
        Assert.EndsWith("QUEST_DESC_SHARE_WITH_FRIENDS", dialog.TextDesc[1].Text);

        dialog.OnPressButtonShare();
        var invite = Assert.IsType<UIPopupShareWithFriends>(game.Popups.CurrentPopup);
        // Confirming the invitation counts as the share. The quest dialog returns to the top when
        // the invitation closes, and its row must have been updated by then.
        invite.OnEventOK();
        invite.OnEventClose();
        Assert.Same(dialog, game.Popups.CurrentPopup);
        Assert.Equal(1, QuestManager.Inst.TodayQuestData.questDatas[1].progress);
        Assert.False(dialog.ObjShareButton.ActiveSelf);
        Assert.True(dialog.ObjButtonsClaim[1].ActiveSelf);
        Assert.Equal("1 / 1", dialog.TextMissionProgress[1].Text);
    }

    [Fact]
    public void Collecting_the_last_quest_reward_shows_the_all_complete_reward_which_is_then_collected_once()
    {
        // Two rewards are already collected and the third is ready, so a single claim brings the
        // dialog to its all-complete state.
        using var game = Game((1, 5, true), (3, 3, true), (6, 2, false));
        var dialog = Open(game);
        dialog.OnPressRecvRewardQuest(2);
        Assert.Equal(25 + 10, PlayerDataManager.Inst.JewelCount);
        var received = Assert.IsType<UIPopupRewardJewel>(game.Popups.CurrentPopup);
        Assert.True(received.ObjButtonByAD.ActiveSelf);
        Assert.True(dialog.ObjInfoCompleted[2].ActiveSelf);
        Assert.False(dialog.ObjButtonsClaim[2].ActiveSelf);
        // Completing the quests is not enough for these controls: they appear once the last single
        // reward has been collected.
        Assert.All(dialog.ObjsActiveByAllComplete, n => Assert.True(n.ActiveSelf));
        // The claim buttons take the hint's place.
        Assert.False(dialog.ObjAllCompleteHint.ActiveSelf);
        Assert.False(dialog.ObjInfoAllCompleted.ActiveSelf);
        // A second claim of the same row must pay nothing, so the balance stays at 35.
        dialog.OnPressRecvRewardQuest(2);
        Assert.Equal(25 + 10, PlayerDataManager.Inst.JewelCount);

        received.OnEventClose();
        game.Host.StepSeconds(0.6);
        dialog.OnPressRecvRewardAllComplete();
        // Unlike a single claim, this one closes the quest dialog and leaves just the jewels
        // dialog. The balance becomes 25 + 10 + 30 = 65.
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(25 + 10 + 30, PlayerDataManager.Inst.JewelCount);
        received = Assert.IsType<UIPopupRewardJewel>(game.Popups.CurrentPopup);
        Assert.Equal("+30", received.TextRecvedJewelCount.Text);
        Assert.True(received.ObjButtonByAD.ActiveSelf);
        received.OnEventClose();
        game.Host.StepSeconds(0.6);

        // Opened afresh, the dialog has to rebuild the collected state from the quest data, not
        // from what the destroyed one showed.
        dialog = Open(game);
        Assert.All(dialog.ObjInfoCompleted, n => Assert.True(n.ActiveSelf));
        Assert.True(dialog.ObjInfoAllCompleted.ActiveSelf);
        Assert.False(dialog.ButtonAllCompleteReward.Enabled);
        Assert.Equal("3 / 3", dialog.TextAllMissionProgress.Text);
        // The doubling video is not offered once the reward is collected.
        var byVideo = (Button)dialog.ObjsActiveByAllComplete.Single(n => n.Name == "ButtonAllCompleteRewardByAD");
        Assert.False(byVideo.Enabled);
        // A video is made ready first, so that nothing being shown below is due to the disabled
        // button and not to a missing video.
        game.WaitForVideo();
        byVideo.Click();
        Assert.False(AdNetworkManager.Inst.IsShowingVideo);
        Assert.Same(dialog, game.Popups.CurrentPopup);
    }

    [Fact]
    public void All_complete_reward_by_video_pays_double_and_offers_no_more()
    {
        // The three single rewards are already collected, so only the reward for completing all is
        // left to claim.
        using var game = Game((1, 5, true), (3, 3, true), (6, 2, true));
        var dialog = Open(game);
        // The claim by video needs a loaded video, and loading takes real time.
        game.WaitForVideo();
        dialog.OnPressRecvRewardAllCompleteByAD();
        var card = game.WaitForCard();
        // The card is closed only after it has been up for 5.1 s. The reward arrives some time
        // after the close, so the test waits for its dialog.
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();
        Assert.True(game.StepUntilReal(() => game.Popups.CurrentPopup is UIPopupRewardJewel));
        var received = (UIPopupRewardJewel)game.Popups.CurrentPopup!;
        Assert.Equal("+60", received.TextRecvedJewelCount.Text);
        // The 30 jewels were already doubled to 60, so the jewels dialog must not offer a video
        // for them again.
        Assert.False(received.ObjButtonByAD.ActiveSelf);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(25 + 60, PlayerDataManager.Inst.JewelCount);
        Assert.Equal("Daily Quest All Complete By AD", (string)game.Analytics.Named("JEWEL_EARNED").Single()["EARNED_BY"]);
    }
}
