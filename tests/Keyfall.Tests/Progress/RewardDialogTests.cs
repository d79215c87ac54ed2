/*
 * Plays the jewel reward dialogs and the timed free-jewel widget inside a whole running game,
 * checking what is shown, what is paid and what is reported to analytics. Game starts a FrameHost
 * and brings it to an empty lobby; tests then open a dialog through its PopupManager and step
 * frames by hand. Rewards earned by video go through WatchVideo, after which a test waits with
 * StepUntilReal, because the payment arrives some frames after the card is closed. Sums start from
 * the 25 jewels of a new player.
 */
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Progress;

public class RewardDialogTests
{
    /// <summary>The game in its lobby, with the day's opening dialogs put away.</summary>
    private static FrameHost Game(string[]? args = null, DateTime? now = null, string moreOptions = "")
    {
        // Extra option rows are spliced in before the closing bracket of the default table, so
        // moreOptions must begin with a comma. Replace acts on every bracket it finds, which means
        // a second "]" in DefaultOptions would break the JSON.
        var game = new FrameHost(args: args, now: now, dailyBonusWaiting: true, extraAssets: assets =>
            assets.Write("tables/DataSheet.json", "{\"dataArray\":" + ProgressWorld.DefaultOptions.Replace("]", ",{\"Key\":\"FREE_JEWEL_PACK_COUNT\",\"Variable\":\"15\"}" + moreOptions + "]") + "}"));
        game.StepUntilScene(SceneType.Lobby);
        // Closing one dialog may bring up the next, so this repeats until none is left; otherwise
        // a test's own dialog would not be the current one.
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        return game;
    }

    /// <summary>Taps a control as a player would, a frame after it was drawn.</summary>
    private static void Press(FrameHost game, Node control)
    {
        game.Host.Step();
        game.Host.Tap(control);
        game.Host.Step();
    }

    /// <summary>Shows the video asked for and watches it to the end.</summary>
    private static void WatchVideo(FrameHost game, Action ask)
    {
        // A video has to be ready before it is asked for, or no card would appear to wait for.
        game.WaitForVideo();
        ask();
        var card = game.WaitForCard();
        // The wait must cover the video's length, since closing the card earlier would not count
        // as watching it to the end.
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();
    }

    [Fact]
    public void First_bonus_of_the_day_is_claimed_then_the_video_bonus_is_offered_and_can_be_declined()
    {
        using var game = Game();
        game.Host.Step();
        var bonus = (UIPopupDailyBonus)game.Popups.Open(PopupType.PopupDailyBonus)!;
        Assert.True(bonus.ObjButtonClaim.ActiveSelf);
        Assert.False(bonus.ObjButtonViewAD.ActiveSelf);
        Assert.False(bonus.ObjCloseButton.ActiveSelf);
        Assert.Equal("+10", bonus.TextRewardJewelCount.Text);

        // An unclaimed bonus has no close button, and the back key must not get round that.
        UIManager.Inst.OnBackKey();
        Assert.Same(bonus, game.Popups.CurrentPopup);

        Press(game, bonus.ObjButtonClaim);
        Assert.Equal(35, PlayerDataManager.Inst.JewelCount);
        var received = Assert.IsType<UIPopupRewardJewel>(game.Popups.CurrentPopup);
        Assert.Equal("+10", received.TextRecvedJewelCount.Text);
        Assert.False(received.ObjButtonByAD.ActiveSelf);

        Press(game, received.ObjButton);
        // Touch is blocked while the dialog closes, so a quick second tap cannot land; 0.6 seconds
        // is enough for it to finish and for the follow-up offer to open.
        Assert.False(game.World.Input.TouchEnabled);
        game.Host.StepSeconds(0.6);
        Assert.True(game.World.Input.TouchEnabled);
        var second = Assert.IsType<UIPopupDailyBonus>(game.Popups.CurrentPopup);
        Assert.False(second.ObjButtonClaim.ActiveSelf);
        Assert.True(second.ObjButtonViewAD.ActiveSelf);
        Assert.True(second.ObjCloseButton.ActiveSelf);
        Assert.Equal("+20", second.TextRewardJewelCount.Text);
        Assert.Equal("1", second.TextRemainADCount.Text);

        // Declining costs nothing: the video bonus stays available for the day and the balance
        // stays at 25 + 10.
        Press(game, second.ObjCloseButton);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        Assert.Equal(1, PlayerDataManager.Inst.GetDailyBonusRemainCount());
        Assert.Equal(35, PlayerDataManager.Inst.JewelCount);
    }

    [Fact]
    public void Video_bonus_pays_the_second_amount_and_offers_nothing_more_today()
    {
        using var game = Game();
        game.Host.Step();
        // Takes the first bonus directly, so the dialog opens in its second state, where a video
        // pays 20.
        PlayerDataManager.Inst.RecvDailyBonus();
        var bonus = (UIPopupDailyBonus)game.Popups.Open(PopupType.PopupDailyBonus)!;
        WatchVideo(game, bonus.OnPressViewAD);
        Assert.True(game.StepUntilReal(() => game.Popups.CurrentPopup is UIPopupRewardJewel));
        var received = (UIPopupRewardJewel)game.Popups.CurrentPopup!;
        Assert.Equal("+20", received.TextRecvedJewelCount.Text);
        Assert.Equal(25 + 10 + 20, PlayerDataManager.Inst.JewelCount);
        received.OnEventClose();
        game.Host.StepSeconds(0.6);
        // After the first bonus, closing this reward dialog brought up the video offer; with both
        // bonuses taken it must not.
        Assert.NotEqual(PopupType.PopupDailyBonus, game.Popups.CurrentPopupType);
        Assert.Equal(0, PlayerDataManager.Inst.GetDailyBonusRemainCount());
    }

    [Fact]
    public void A_quest_reward_can_be_doubled_once_by_video()
    {
        using var game = Game();
        game.Host.Step();
        // The reward is paid before its dialog opens, as the dialog merely shows the amount. The
        // video then adds the same 8 again: 25 + 8 + 8 = 41, logged as a second earning under
        // "ETC".
        PlayerDataManager.Inst.IncreaseJewel(8, AppEventManager.EarnedBy.Daily_Quest);
        var received = (UIPopupRewardJewel)game.Popups.Open(PopupType.PopupRewardJewel)!;
        received.SetData(8, UIPopupRewardJewel.ByWhere.RewardDailyQuest);
        Assert.True(received.ObjButtonByAD.ActiveSelf);
        WatchVideo(game, received.OnPressDoubleJewelByAD);
        Assert.True(game.StepUntilReal(() => PlayerDataManager.Inst.JewelCount == 25 + 16));
        game.Host.StepSeconds(0.6);
        Assert.True(received.IsDestroyed);
        Assert.Equal(new[] { "Daily Quest", "ETC" }, game.Analytics.Named("JEWEL_EARNED").Select(p => (string)p["EARNED_BY"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_bonus_dialog_opened_with_no_bonus_left_goes_at_once_and_asks_for_no_video(bool pressVideo)
    {
        using var game = Game();
        var player = PlayerDataManager.Inst;
        // Two successful claims use up the day: the plain bonus and the video bonus.
        Assert.True(player.RecvDailyBonus());
        Assert.True(player.RecvDailyBonus());
        // With a video ready to play, the missing card below proves that none was asked for, not
        // that none was available.
        game.WaitForVideo();
        var jewels = player.JewelCount;

        var dialog = (UIPopupDailyBonus)game.Popups.Open(PopupType.PopupDailyBonus)!;
        if (pressVideo)
        {
            // The press falls between opening and the dialog's own closing, when its handler can
            // still be reached.
            dialog.OnPressViewAD();
        }
        game.Host.StepSeconds(0.5);

        Assert.True(dialog.IsDestroyed);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        Assert.Null(game.World.FindActive<Keyfall.Frame.SponsoredVideoCard>());
        Assert.Equal(jewels, player.JewelCount);
    }

    [Fact]
    public void A_video_that_ends_after_its_dialog_has_gone_still_pays_what_it_earned()
    {
        using var game = Game();
        var player = PlayerDataManager.Inst;
        Assert.True(player.RecvDailyBonus());
        var jewels = player.JewelCount;
        game.WaitForVideo();
        var dialog = (UIPopupDailyBonus)game.Popups.Open(PopupType.PopupDailyBonus)!;
        game.Host.Step();
        dialog.OnPressViewAD();
        var card = game.WaitForCard();
        // WatchVideo is not used here because the dialog has to vanish while the card is still up.
        // The payment must therefore not depend on the dialog that asked for the video.
        dialog.Destroy();
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();

        Assert.True(game.StepUntilReal(() => player.JewelCount == jewels + 20));
        Assert.Equal(0, player.GetDailyBonusRemainCount());
    }

    [Fact]
    public void Timed_free_jewels_count_down_five_minutes_from_the_last_collection()
    {
        using var game = Game(now: new DateTime(2026, 7, 1, 10, 0, 1));
        // Collected one second before the game's clock, so 299 of the 300 seconds remain and the
        // label reads 04:59.
        game.World.Settings.SetString(UIFreeJewelByTime.KEY_LAST_RECV_FREE_JEWEL, "2026-07-01 10:00:00");
        var widget = game.World.OverlayLayer.Add(new UIFreeJewelByTime());
        game.Host.Step();
        Assert.False(widget.ObjButtonFree.ActiveSelf);
        Assert.True(widget.ObjButtonRemainTime.ActiveSelf);
        Assert.Equal("04:59", widget.TextRemainTime.Text);
        // Half a second is left. The label rounds down to 00:00, yet the button stays locked until
        // the full five minutes are over.
        game.Clock.Now = new DateTime(2026, 7, 1, 10, 4, 59, 500);
        game.Host.Step();
        Assert.Equal("00:00", widget.TextRemainTime.Text);
        Assert.False(widget.ObjButtonFree.ActiveSelf);
        game.Clock.Now = new DateTime(2026, 7, 1, 10, 5, 0);
        game.Host.Step();
        Assert.True(widget.ObjButtonFree.ActiveSelf);
        Assert.False(widget.ObjButtonRemainTime.ActiveSelf);
    }

    [Theory]
    [InlineData("", "2026-07-02 10:05:00", "05:00", "+5")]
    [InlineData(",{\"Key\":\"FREE_JEWEL_LOBBY_COUNT\",\"Variable\":\"7\"},{\"Key\":\"FREE_JEWEL_LOBBY_WAIT_SECONDS\",\"Variable\":\"7200\"}", "2026-07-01 09:59:59", "01:59:59", "+7")]
    public void Timed_free_jewels_take_their_size_and_wait_from_the_option_table_and_never_wait_longer_than_one_wait(string options, string lastCollected, string shown, string reward)
    {
        // A clock set back leaves the last collection a day in the future: the wait is still one wait from now.
        using var game = Game(now: new DateTime(2026, 7, 1, 10, 0, 0), moreOptions: options);
        // Case one stores a time 24 hours and 5 minutes ahead, which unlimited would show more
        // than a day; it is cut to one wait, 05:00. Case two collected a second ago with a
        // 7200-second wait, leaving 7199 seconds, shown with hours as 01:59:59.
        game.World.Settings.SetString(UIFreeJewelByTime.KEY_LAST_RECV_FREE_JEWEL, lastCollected);
        var widget = game.World.OverlayLayer.Add(new UIFreeJewelByTime());
        game.Host.Step();

        Assert.Equal(shown, widget.TextRemainTime.Text);
        Assert.Equal(reward, widget.TextRewardJewelCount.Text);
    }

    [Fact]
    public void New_installation_has_free_jewels_at_once_and_a_video_pays_five_and_restarts_the_wait()
    {
        using var game = Game();
        // No collection time is stored yet, and that counts as the wait being over.
        var widget = game.World.OverlayLayer.Add(new UIFreeJewelByTime());
        game.Host.Step();
        Assert.True(widget.ObjButtonFree.ActiveSelf);
        Assert.Equal("+5", widget.TextRewardJewelCount.Text);
        WatchVideo(game, widget.OnPressViewAD);
        Assert.True(game.StepUntilReal(() => game.Popups.CurrentPopup is UIPopupRewardJewel));
        var received = (UIPopupRewardJewel)game.Popups.CurrentPopup!;
        Assert.Equal("+5", received.TextRecvedJewelCount.Text);
        Assert.False(received.ObjButtonByAD.ActiveSelf);
        Assert.Equal(30, PlayerDataManager.Inst.JewelCount);
        // The wait restarts from the moment of payment, so the widget must store the current time
        // and switch back to its countdown.
        Assert.Equal(Utils.ToStoredText(game.Clock.Now), game.World.Settings.GetString(UIFreeJewelByTime.KEY_LAST_RECV_FREE_JEWEL));
        Assert.True(widget.ObjButtonRemainTime.ActiveSelf);
        Assert.Equal("Reward AD", (string)game.Analytics.Named("JEWEL_EARNED").Last()["EARNED_BY"]);
    }

    [Fact]
    public void Free_jewel_dialog_reports_how_far_the_player_got()
    {
        using var game = Game();
        game.Host.Step();
        var shop = (UIPopupJewelShopFree)game.Popups.Open(PopupType.PopupJewelShopFree)!;
        Assert.Equal("25", shop.textCurJewel.Text);
        // Closed without a video, this first visit is reported with the step it reached, "1. Popup
        // Opened".
        shop.OnEventClose();

        shop = (UIPopupJewelShopFree)game.Popups.Open(PopupType.PopupJewelShopFree)!;
        WatchVideo(game, shop.OnPressShowAd);
        // Paid and stored with the video's reward; the balance shown catches up a second later.
        Assert.True(game.StepUntilReal(() => shop.objGainEffect.ActiveSelf));
        Assert.Equal(25 + 15, PlayerDataManager.Inst.JewelCount);
        Assert.Equal(25 + 15, game.World.Settings.GetInt(PlayerDataManager.KEY_JEWEL));
        // The label lags on purpose of the effect: the balance is already 40 in memory and in the
        // settings while the text still says 25.
        Assert.Equal("25", shop.textCurJewel.Text);
        game.Host.StepSeconds(1.0);
        Assert.Equal("40", shop.textCurJewel.Text);
        game.Host.StepSeconds(1.1);
        Assert.False(shop.objGainEffect.ActiveSelf);
        shop.OnEventClose();

        // One report per visit, carrying the furthest step reached, so the second visit gives "3.
        // Completed" and no separate entry for its opening.
        var steps = game.Analytics.Named("AD_REWARD_CONVERSION_RATE").Select(p => (string)p["AD_COMPLETED_STEP_REACHED"]);
        Assert.Equal(new[] { "1. Popup Opened", "3. Completed" }, steps);
    }

    [Fact]
    public void Closing_the_free_jewel_dialog_during_its_gain_effect_still_pays_the_pack()
    {
        using var game = Game();
        game.Host.Step();
        var shop = (UIPopupJewelShopFree)game.Popups.Open(PopupType.PopupJewelShopFree)!;
        WatchVideo(game, shop.OnPressShowAd);
        Assert.True(game.StepUntilReal(() => shop.objGainEffect.ActiveSelf));
        // Closes while the shown balance has yet to catch up. Stepping past the effect's normal
        // end then checks that the pack was neither lost nor paid a second time.
        shop.OnEventClose();
        game.Host.StepSeconds(2.5);
        Assert.Equal(25 + 15, PlayerDataManager.Inst.JewelCount);
        Assert.Single(game.Analytics.Named("JEWEL_EARNED"));
    }

    [Fact]
    public void Offline_free_jewel_dialog_shows_the_offline_notice_and_asks_for_no_video()
    {
        using var game = Game(args: new[] { "--offline" });
        // The offline state is found out a while after start, so the test waits for it; pressing
        // earlier could still take the online path.
        Assert.True(game.StepUntilReal(() => ReachabilityManager.Inst.IsOffline));
        var shop = (UIPopupJewelShopFree)game.Popups.Open(PopupType.PopupJewelShopFree)!;
        shop.OnPressShowAd();
        Assert.Equal(PopupType.PopupNetworkOffline, game.Popups.CurrentPopupType);
        // A refused request must not move the reported step forward.
        Assert.Equal(AppEventManager.AdRewardReachedStep.Popup_Opened, shop.adRewardReachedStep);
        Assert.False(AdNetworkManager.Inst.IsShowingVideo);
    }

    [Fact]
    public void Holiday_gift_owns_two_skins_for_good_and_draws_one_until_restart()
    {
        // Thirty tiles, of which 1 and 2 are free and the rest cost 90, so owning 21 or 28 can
        // come only from the gift.
        var tiles = string.Join(",", Enumerable.Range(1, 30).Select(i => "{\"Index\":" + i + ",\"Locktype\":\"" + (i <= 2 ? "Free" : "Jewel") + "\",\"Price\":90}"));
        // Shared by both games below, which makes the second one a restart of the same
        // installation.
        var settings = new MemorySettingsStore();
        using (var game = new FrameHost(settings: settings, extraAssets: assets => assets.Write("tables/TileSheet.json", "{\"dataArray\":[" + tiles + "]}")))
        {
            game.Host.Step();
            var refreshed = 0;
            PlayerDataManager.Inst.TileSelectorRefresh = () => refreshed++;
            WatchVideo(game, PlayerDataManager.Inst.RecvKorThanksGivingDay);
            Assert.True(game.StepUntilReal(() => refreshed == 1));
            Assert.True(TileData.Inst.OwnedTile(21));
            Assert.True(TileData.Inst.OwnedTile(28));
            Assert.False(TileData.Inst.OwnedTile(22));
            // Tile 28 is worn in memory only: the stored choice is still 2, and that is what the
            // next start returns to, while ownership of 21 and 28 is kept.
            Assert.Equal(28, PlayerDataManager.Inst.TileIndex);
            Assert.True(settings.GetBool(PlayerDataManager.KEY_KOR_THANKS_GIVING));
            Assert.Equal(2, settings.GetInt(PlayerDataManager.KEY_TILE_INDEX));
        }
        using (var game = new FrameHost(settings: settings, extraAssets: assets => assets.Write("tables/TileSheet.json", "{\"dataArray\":[" + tiles + "]}")))
        {
            game.Host.Step();
            Assert.Equal(2, PlayerDataManager.Inst.TileIndex);
            Assert.True(TileData.Inst.OwnedTile(21));
            Assert.True(TileData.Inst.OwnedTile(28));
        }
    }
}
