/*
 * Checks rewarded videos from request to payout in a booted game, along with the reachability
 * monitor and the countdown popup. Most ad tests follow one path: wait for a loaded video, show it
 * with a reward and a cancel handler, let the card's countdown run, close the card, then step
 * until a handler has run. Two kinds of time are involved: Host.StepSeconds moves the countdown,
 * while StepUntilReal lets real time pass for answers that arrive from another thread. The monitor
 * tests need no game and use a bare MainThreadQueue with a probe supplied by the test.
 */
using Keyfall.Frame;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Services;

public class RewardedVideoTests
{
    /// <summary>
    /// One step is too early for a video to have loaded, which is why WaitForVideo is not called
    /// here. Both handlers raise the same counter, so a zero at the end shows that neither ran.
    /// </summary>
    [Fact]
    public void Before_the_service_is_ready_a_show_opens_the_out_of_ads_popup_and_runs_nothing()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var ran = 0;
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.Continue, () => ran++, () => ran++);
        Assert.Equal(PopupType.PopupOutOfAds, game.Popups.CurrentPopupType);
        // The condition can't become true, so this spends its whole limit and gives a late handler
        // the chance to run before the count is read.
        game.StepUntilReal(() => false, 100);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_video_watched_to_the_end_runs_only_the_reward_handler_on_the_main_thread()
    {
        using var game = new FrameHost();
        var ads = AdNetworkManager.Inst;
        game.WaitForVideo();
        var callbackThreads = new List<int>();
        // These two subscribe to the ad object itself, below the manager, to record which thread
        // the raw service events arrive on. The handlers passed to the show must run on the main
        // thread instead.
        ads.rewardBasedVideo!.OnUserEarnedReward += () => callbackThreads.Add(Environment.CurrentManagedThreadId);
        ads.rewardBasedVideo.OnAdClosed += () => callbackThreads.Add(Environment.CurrentManagedThreadId);
        var main = Environment.CurrentManagedThreadId;
        var rewardedOn = new List<int>();
        var cancelled = 0;
        // Taken once a video is loaded, so the one extra request expected at the end is the one
        // for the next video.
        var requestsBefore = ads.RequestCount;
        ads.ShowRewardVideoAd(AppEventManager.AdPlacement.Song_Unlock, () => rewardedOn.Add(Environment.CurrentManagedThreadId), () => cancelled++);
        var card = game.WaitForCard();
        Assert.True(ads.IsShowingVideo);
        Assert.Contains("5", card.CountdownText);
        // The card counts down from 5, so 5.1 seconds just passes its end. The reward is then
        // earned, but its handler waits until the card is closed.
        game.Host.StepSeconds(5.1);
        Assert.True(card.RewardEarned);
        Assert.Empty(rewardedOn);
        card.BtnClose.Click();
        Assert.True(game.StepUntilReal(() => rewardedOn.Count > 0));
        // Extra time after the reward, so that a second reward or a stray cancel would show up in
        // the checks below.
        game.StepUntilReal(() => false, 50);
        // Comparing the whole list checks two things at once: the handler ran exactly once, and it
        // ran on the main thread.
        Assert.Equal(new[] { main }, rewardedOn);
        Assert.Equal(0, cancelled);
        Assert.All(callbackThreads, id => Assert.NotEqual(main, id));
        Assert.Equal(2, callbackThreads.Count);
        Assert.Equal(requestsBefore + 1, ads.RequestCount);
        Assert.Equal(1, game.World.Settings.GetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT));
        Assert.True(game.World.Settings.GetBool(AppEventManager.KEY_DID_PLAYER_EVER_WATCH_REWARD_AD));
        var completed = Assert.Single(game.Analytics.Named("AD_REWARD_WATCHING_COMPLETED"));
        Assert.Equal("Song Unlock", completed["AD_PLACEMENT"]);
        // The stored close handler must be gone after the show, so that no later ad event can run
        // it again.
        Assert.Null(ads.eventAdClose);
    }

    [Fact]
    public void After_one_rewarded_video_later_failed_loads_reward_nothing()
    {
        using var game = new FrameHost();
        var ads = AdNetworkManager.Inst;
        game.WaitForVideo();
        var rewarded = 0;
        ads.ShowRewardVideoAd(AppEventManager.AdPlacement.Free_Jewel, () => rewarded++, null);
        var card = game.WaitForCard();
        game.Host.StepSeconds(5.1);
        // No more videos from now on, before the close asks for the next one (it would load in 10 ms).
        ads.Service!.NoFill = true;
        // Counted before the close. The close asks for one video, so reaching this number plus 3
        // means at least two further requests followed it, all without fill.
        var requests = ads.RequestCount;
        card.BtnClose.Click();
        Assert.True(game.StepUntilReal(() => rewarded == 1));

        Assert.True(game.StepUntilReal(() => ads.RequestCount >= requests + 3), "the failed loads were not retried");

        // Checked only after the retries, since a handler left over from the finished show would
        // have raised this above 1 by now.
        Assert.Equal(1, rewarded);
        Assert.Equal(1, game.World.Settings.GetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT));
        Assert.Single(game.Analytics.Named("AD_REWARD_WATCHING_COMPLETED"));
    }

    [Fact]
    public void A_video_closed_early_runs_only_the_cancel_handler_and_counts_nothing()
    {
        using var game = new FrameHost();
        var ads = AdNetworkManager.Inst;
        game.WaitForVideo();
        var rewarded = 0;
        var cancelled = 0;
        ads.ShowRewardVideoAd(AppEventManager.AdPlacement.Continue, () => rewarded++, () => cancelled++);
        var card = game.WaitForCard();
        // Two seconds is short of the 5 second countdown, so closing now gives up the reward.
        game.Host.StepSeconds(2);
        card.BtnClose.Click();
        Assert.True(game.StepUntilReal(() => cancelled > 0));
        Assert.Equal(0, rewarded);
        Assert.Equal(0, game.World.Settings.GetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT));
        Assert.Empty(game.Analytics.Named("AD_REWARD_WATCHING_COMPLETED"));
        // The next video is asked for and arrives again.
        game.WaitForVideo();
    }

    [Fact]
    public void With_no_fill_loads_keep_failing_run_no_handler_and_a_show_finds_nothing()
    {
        using var game = new FrameHost(args: new[] { "--ads-no-fill" });
        var ads = AdNetworkManager.Inst;
        using (var log = new LogLines())
        {
            // Reaching a third request shows that a failed load is followed by another try. The
            // log capture stays open meanwhile so that the failure message is caught.
            Assert.True(game.StepUntilReal(() => ads.RequestCount >= 3));
            Assert.Contains(log.Seen, l => l == "HandleRewardBasedVideoFailedToLoad event received with message: No fill");
        }
        Assert.False(ads.IsEnableFullAVIBanner());
        var ran = 0;
        ads.ShowRewardVideoAd(AppEventManager.AdPlacement.Free_Jewel, () => ran++, () => ran++);
        Assert.Equal(PopupType.PopupOutOfAds, game.Popups.CurrentPopupType);
        game.StepUntilReal(() => false, 100);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Offline_reports_no_network_and_the_service_cannot_load()
    {
        using var game = new FrameHost(args: new[] { "--offline" });
        game.Host.Step();
        Assert.Equal(NetStatus.Offline, ReachabilityManager.Inst.CurrentNetStatus);
        // A second request shows that the first load came to nothing and was tried again.
        Assert.True(game.StepUntilReal(() => AdNetworkManager.Inst.RequestCount >= 2));
        Assert.False(AdNetworkManager.Inst.IsEnableFullAVIBanner());
    }

    /// <summary>
    /// The rows sit on both sides of each boundary. With the screen not in force the age is ignored
    /// and the result is family and T. In force, 12 gives G, 13 and 15 give T on the same family
    /// unit, and 16 changes both the unit and the rating.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "local/rewarded-family", "T")]
    [InlineData(true, 12, "local/rewarded-family", "G")]
    [InlineData(true, 13, "local/rewarded-family", "T")]
    [InlineData(true, 15, "local/rewarded-family", "T")]
    [InlineData(true, 16, "local/rewarded-adult", "MA")]
    public void The_age_screen_picks_the_ad_unit_and_the_content_rating(bool inForce, int age, string unit, string rating)
    {
        using var game = new FrameHost();
        // A separate manager is built so that both age fields are set before Init runs. It borrows
        // the service of the running game.
        var ads = new AdNetworkManager { AgeScreenInForce = inForce, AgeScreenAge = age, Service = AdNetworkManager.Inst.Service };
        game.World.Root.Add(ads);
        ads.Init();
        Assert.Equal(unit, ads.RewardVideoID);
        Assert.Equal(rating, ads.CreateAdRequest().Extras["max_ad_content_rating"]);
    }

    [Fact]
    public void The_reachability_probe_reads_the_network_state_and_reports_changes_on_the_main_thread()
    {
        var queue = new Keyfall.Engine.MainThreadQueue();
        var status = NetStatus.Verified;
        // The probe reads the local variable each time it is called, so assigning status changes
        // what the next Check finds.
        using var monitor = new ReachabilityMonitor(queue, () => status);
        var seen = new List<NetStatus>();
        monitor.StatusChanged += seen.Add;
        monitor.Check();
        Assert.Equal(NetStatus.Verified, monitor.Status);
        status = NetStatus.Offline;
        monitor.Check();
        // Nothing drains the queue here, so the two changes, to Verified and then to Offline, stay
        // pending and no subscriber has been called. Status itself doesn't wait for the queue.
        Assert.Empty(seen);
        Assert.Equal(2, queue.PendingCount);
        // This reads the real machine, whose network state is unknown, so only a defined enum
        // value can be expected.
        Assert.True(Enum.IsDefined(ReachabilityMonitor.ProbeInterfaces()));
        monitor.ForcedOffline = true;
        Assert.Equal(NetStatus.Offline, monitor.Status);
    }

    [Fact]
    public async Task Starting_the_reachability_probe_returns_before_the_network_is_read()
    {
        var queue = new Keyfall.Engine.MainThreadQueue();
        using var release = new ManualResetEventSlim();
        // Without this option the rest of the test could continue on the probe's own thread,
        // inside TrySetResult, before the probe reaches its wait.
        var probing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var monitor = new ReachabilityMonitor(queue, () =>
        {
            probing.TrySetResult();
            release.Wait();
            return NetStatus.Verified;
        });
        // The probe blocks until released: a Start that read the network itself would not return.
        try
        {
            await Task.Run(monitor.Start, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
            await probing.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
            Assert.Equal(NetStatus.PendingVerification, monitor.Status);
        }
        finally
        {
            // Set in a finally so that the probe is let go even when a check above fails, and
            // before the monitor and the event are disposed.
            release.Set();
        }
        Assert.True(SpinWait.SpinUntil(() => queue.PendingCount == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(NetStatus.Verified, monitor.Status);
    }

    /// <summary>
    /// The text is the remaining time rounded up: at 0.5 s, 2.5 s remain and it shows 3; at 2.9 s,
    /// 0.1 s remains and it shows 1. At 3.1 s the close control is active.
    /// </summary>
    [Fact]
    public void The_countdown_popup_shows_3_in_its_first_second_and_its_close_control_after_3_s()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var popup = new UIPopupRewardAd();
        game.Popups.ParentPopupGroup.Add(popup);
        game.Host.StepSeconds(0.5);
        Assert.Equal("3", popup.textRemainTime.Text);
        Assert.False(popup.btnClose.ActiveSelf);
        game.Host.StepSeconds(2.4);
        Assert.Equal("1", popup.textRemainTime.Text);
        Assert.False(popup.btnClose.ActiveSelf);
        game.Host.StepSeconds(0.2);
        Assert.True(popup.btnClose.ActiveSelf);
    }
}
