/*
 * Drives the dialog that offers to continue a lost run for free, for a video or for jewels, and
 * checks its countdown, price and goal line. GameFixture enters a game, the test sets the
 * session's tier, retry count or scores, and only then opens the dialog, which takes its offers
 * and texts from them. Doing nothing or declining leads to the result popup, while an accepted
 * offer destroys the dialog and raises retryCount. Steps advance game time, but videos load in
 * real time, so those tests wait with WaitForVideo, WaitForCard and StepUntilReal.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Game;

namespace Keyfall.Tests.Frame;

public class ContinueDialogTests
{
    /// <summary>
    /// The price is 5 doubled once per earlier continue and capped at 160: four continues give 5 x
    /// 16 = 80, five give 160, and nine still give 160. The free offer stands alone, and only when
    /// no tier is reached (-1) and nothing has been continued yet; the price text is filled in even
    /// then.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true, "x5")]
    [InlineData(-1, 1, false, "x10")]
    [InlineData(0, 0, false, "x5")]
    [InlineData(2, 2, false, "x20")]
    [InlineData(3, 4, false, "x80")]
    [InlineData(3, 5, false, "x160")]
    [InlineData(4, 9, false, "x160")]
    public void Offers_and_the_doubling_price(int tier, int retryCount, bool onlyFree, string price)
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        session.tier = tier;
        session.retryCount = retryCount;
        var popup = GameFixture.OpenContinue(game, session);
        Assert.Equal(onlyFree, popup.objReviveForFree.ActiveSelf);
        Assert.Equal(!onlyFree, popup.objReviveForAdButton.ActiveSelf);
        Assert.Equal(!onlyFree, popup.objReviveForJewel.ActiveSelf);
        Assert.Equal(price, popup.textPriceOfRevive.Text);
    }

    [Fact]
    public void Doing_nothing_for_8_s_counts_8_to_1_then_ends_with_the_result_over_the_lobby()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        var popup = GameFixture.OpenContinue(game, session);
        var shown = new List<string> { popup.textRemainTime.Text };
        while (!popup.IsDestroyed)
        {
            game.Host.Step();
            // Step may destroy the dialog, so that is tested again before its text is read. Only
            // changes are recorded, which leaves one entry per second shown.
            if (!popup.IsDestroyed && shown[^1] != popup.textRemainTime.Text)
            {
                shown.Add(popup.textRemainTime.Text);
            }
        }
        // No "0" is ever shown, because the remaining time is rounded up and the dialog is gone
        // when it runs out.
        Assert.Equal(new[] { "8", "7", "6", "5", "4", "3", "2", "1" }, shown);
        // The clock also counts the time spent before the dialog opened, hence the wide upper
        // bound.
        Assert.InRange(game.World.Frame.Time, 8.0, 30.0);
        Assert.IsType<UIPopupGameResult>(game.Popups.CurrentPopup);
        game.StepUntilScene(SceneType.Lobby);
        // The result popup has to survive the change of scene from the game to the lobby.
        Assert.IsType<UIPopupGameResult>(game.Popups.CurrentPopup);
        var conversion = Assert.Single(game.Analytics.Named("AD_REWARD_CONVERSION_RATE"));
        // The event reports the furthest step reached; the video button was never pressed, so it
        // stays at the first.
        Assert.Equal("1. Popup Opened", conversion["AD_COMPLETED_STEP_REACHED"]);
    }

    [Fact]
    public void Exactly_the_price_in_jewels_continues_and_leaves_none()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        // Spends all but 5 jewels, which is exactly the price of a first continue.
        Assert.True(PlayerDataManager.Inst.DecreaseJewel(PlayerDataManager.DefaultJewelCount - 5, AppEventManager.Category.Unlock_Song));
        session.tier = 0;
        var popup = GameFixture.OpenContinue(game, session);
        popup.OnPressButtonReviveForJewel();
        Assert.Equal(0, PlayerDataManager.Inst.JewelCount);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(1, session.retryCount);
        var continued = Assert.Single(game.Analytics.Named("GAME_CONTINUED"));
        Assert.Equal(("Jewel", 5, 1), (continued["COST_TYPE"], continued["COST_IN_JEWELS"], continued["COUNT_CONTINUED_SO_FAR"]));
        Assert.Contains(game.Host.Sound.Played, p => p.Clip == UISound.Clip(UISound.UseJewelInGame));
    }

    [Fact]
    public void Too_few_jewels_change_nothing_and_the_countdown_runs_on()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        session.tier = 0;
        // Three earlier continues raise the price to 5 x 8 = 40, more than the starting jewels can
        // pay.
        session.retryCount = 3;
        var popup = GameFixture.OpenContinue(game, session);
        game.Host.StepSeconds(1.1);
        popup.OnPressButtonReviveForJewel();
        game.Host.Step();
        Assert.False(popup.IsDestroyed);
        Assert.Equal(PlayerDataManager.DefaultJewelCount, PlayerDataManager.Inst.JewelCount);
        Assert.Equal(3, session.retryCount);
        // After 1.1 s about 6.9 s remain, shown as 7. The refused purchase neither paused nor
        // reset the countdown.
        Assert.Equal("7", popup.textRemainTime.Text);
    }

    [Fact]
    public void A_cancelled_video_restarts_the_countdown_from_8_and_a_watched_one_continues()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        session.tier = 1;
        game.WaitForVideo();
        var popup = GameFixture.OpenContinue(game, session);
        game.Host.StepSeconds(3);
        popup.OnPressButtonReviveForAD();
        // Pressing the video button stops the countdown at once, so the dialog cannot time out
        // behind the video.
        Assert.False(popup.IsCountingDown);
        var card = game.WaitForCard();
        // Closing the card straight away counts as cancelling: no continue is granted, and the
        // countdown starts again from 8 instead of going on from about 5.
        card.Close();
        Assert.True(game.StepUntilReal(() => popup.IsCountingDown));
        Assert.Equal("8", popup.textRemainTime.Text);

        // Waiting for the next video takes real time; keep the dialog from timing out meanwhile.
        popup.forceQuitTime = 600f;
        popup.DecreaseTime();
        game.WaitForVideo();
        popup.OnPressButtonReviveForAD();
        card = game.WaitForCard();
        // The card has to stay open for a while before closing it earns the reward; 5.1 s is
        // enough.
        game.Host.StepSeconds(5.1);
        card.Close();
        Assert.True(game.StepUntilReal(() => popup.IsDestroyed));
        Assert.Equal(1, session.retryCount);
        var continued = Assert.Single(game.Analytics.Named("GAME_CONTINUED"));
        Assert.Equal(("AD", 0), (continued["COST_TYPE"], continued["COST_IN_JEWELS"]));
        Assert.Equal("3. Completed", game.Analytics.Named("AD_REWARD_CONVERSION_RATE").Last()["AD_COMPLETED_STEP_REACHED"]);
    }

    [Fact]
    public void Offline_opens_the_notice_whose_closing_restarts_the_countdown()
    {
        using var game = new FrameHost(args: new[] { "--offline" });
        var session = GameFixture.EnterGame(game);
        session.tier = 1;
        var popup = GameFixture.OpenContinue(game, session);
        game.Host.StepSeconds(2.5);
        popup.OnPressButtonReviveForAD();
        Assert.Equal(PopupType.PopupNetworkOffline, game.Popups.CurrentPopupType);
        game.Host.StepSeconds(2);
        // 8 - 2.5 = 5.5 s were left when the notice opened, shown as 6. Two more seconds change
        // nothing, so the countdown is paused while the notice is open.
        Assert.Equal("6", popup.textRemainTime.Text);
        game.Popups.CurrentPopup!.OnEventClose();
        game.Host.Step();
        Assert.Equal("8", popup.textRemainTime.Text);
        Assert.Same(popup, game.Popups.CurrentPopup);
    }

    [Fact]
    public void No_video_ready_leaves_the_countdown_stopped_until_another_choice()
    {
        using var game = new FrameHost(args: new[] { "--ads-no-fill" });
        var session = GameFixture.EnterGame(game);
        session.tier = 1;
        var popup = GameFixture.OpenContinue(game, session);
        popup.OnPressButtonReviveForAD();
        Assert.Equal(PopupType.PopupOutOfAds, game.Popups.CurrentPopupType);
        game.Popups.CurrentPopup!.OnEventClose();
        // Ten seconds exceed the full countdown of 8, so the dialog would be gone by now if
        // closing this notice restarted it as closing the offline notice does.
        game.Host.StepSeconds(10);
        Assert.False(popup.IsDestroyed);
        Assert.False(popup.IsCountingDown);
        popup.OnPressButtonGotoLobby();
        Assert.Equal("2. Clicked ADWatching Button", game.Analytics.Named("AD_REWARD_CONVERSION_RATE").Last()["AD_COMPLETED_STEP_REACHED"]);
    }

    [Fact]
    public void The_back_key_declines_instead_of_closing_the_dialog_alone()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        GameFixture.OpenContinue(game, session);
        // The back key must take the same path as declining; closing the dialog alone would leave
        // the player in an ended run without a result.
        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.IsType<UIPopupGameResult>(game.Popups.CurrentPopup);
        game.StepUntilScene(SceneType.Lobby);
    }

    /// <summary>
    /// Once the last tier is passed, the best score is the next goal. A score of 900 has already
    /// beaten 500, so the dialog urges the player to continue now. A score of 400 has not, so the
    /// goal line appears with the new-best mark.
    /// </summary>
    [Theory]
    [InlineData(100, 900, 500, true, false)]
    [InlineData(100, 400, 500, false, true)]
    public void With_every_tier_reached_the_goal_is_the_best_score(int _, int curScore, int best, bool continueNow, bool newBestMark)
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        SongParser.Inst.curMusic!.HighestScore = best;
        session.tier = 5;
        // One point above the last threshold puts the score beyond every tier, in keeping with
        // tier 5.
        session.orgScore = SongParser.Inst.listScoreByEachTier[^1] + 1;
        session.curScore = curScore;
        var popup = GameFixture.OpenContinue(game, session);
        Assert.Equal(continueNow, popup.objReviveNowDesc.ActiveSelf);
        Assert.Equal(!continueNow, popup.ObjGoalLine.ActiveSelf);
        Assert.Equal(newBestMark, popup.objNewBest.ActiveSelf);
    }

    [Fact]
    public void The_goal_line_counts_the_points_to_the_next_tier_with_its_icons()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        session.tier = 3;
        session.orgScore = 1;
        var popup = GameFixture.OpenContinue(game, session);
        // Tiers count from 0, so after tier 3 the next threshold is at index 4, and the single
        // point already scored is taken off it.
        Assert.Equal("Just " + (SongParser.Inst.listScoreByEachTier[4] - 1) + " more to go!", popup.textRemainScoreByNextTier.Text);
        // The icons stand for the tier being aimed at: two of the three crowns are lit and no star
        // is.
        Assert.Equal(new[] { true, true, false }, popup.ObjTierCrown.Select(c => c.ActiveSelf));
        Assert.All(popup.ObjTierStar, s => Assert.False(s.ActiveSelf));
    }
}
