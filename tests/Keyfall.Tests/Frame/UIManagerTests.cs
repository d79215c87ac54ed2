/*
 * Checks the UI manager against a headless host: the Christmas period and the components that
 * follow it, the back key, the application pause, the loading indicator, the touch switch, the
 * jewel effect and sharing. The period tests build a bare HeadlessHost with a ManualClock, and the
 * others use FrameHost, which also brings scenes and popups. UIManager is reached through static
 * members that act on the current world, so each test creates its host first. Nothing moves until
 * a test steps the host, so input and timed effects are checked only after a step.
 */
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Frame;

public class UIManagerTests
{
    /// <summary>
    /// The dates sit on both edges of the period: the first second of 11 December is inside, and
    /// the first second of 31 December is already outside.
    /// </summary>
    [Theory]
    [InlineData("2026-12-10 23:59:59", PeriodEvent.None)]
    [InlineData("2026-12-11 00:00:00", PeriodEvent.Christmas)]
    [InlineData("2026-12-30 23:59:59", PeriodEvent.Christmas)]
    [InlineData("2026-12-31 00:00:00", PeriodEvent.None)]
    [InlineData("2027-01-01 00:00:00", PeriodEvent.None)]
    [InlineData("2026-07-01 12:00:00", PeriodEvent.None)]
    public void Christmas_runs_from_11_to_30_December(string now, PeriodEvent expected)
    {
        var host = new HeadlessHost(clock: new ManualClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, UIManager.GetCurrentPeriodEvent());
        // GetCurrentPeriodEvent takes no world, so the result above counts only if this test's
        // host, with its manual clock, is the current one.
        Assert.Same(host.World, World.Current);
    }

    [Fact]
    public void The_period_is_logged_once_and_again_only_when_it_changes()
    {
        var clock = new ManualClock(new DateTime(2031, 12, 20, 10, 0, 0));
        var host = new HeadlessHost(clock: clock);
        // The filter keeps only lines that begin with the year 2031, which the other tests of this
        // class don't use, so their period lines can't add to the count.
        using var lines = new LogLines(line => line.StartsWith("start : 2031", StringComparison.Ordinal));
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(PeriodEvent.Christmas, UIManager.GetCurrentPeriodEvent());
        }
        // Moving the clock to the end of the period changes the answer from Christmas to None.
        // With 50 calls on each side, logging per call would give 100 lines, and logging per
        // change gives 2.
        clock.Now = new DateTime(2031, 12, 31, 0, 0, 0);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(PeriodEvent.None, UIManager.GetCurrentPeriodEvent());
        }
        Assert.Equal(2, lines.Seen.Length);
        Assert.Same(host.World, World.Current);
    }

    [Fact]
    public void Period_components_switch_elements_and_pictures()
    {
        var host = new HeadlessHost(clock: new ManualClock(new DateTime(2026, 12, 20, 10, 0, 0)));
        var xmasOnly = host.World.SceneLayer.Add(new Node("Decoration"));
        var child = xmasOnly.Add(new Node("Snow"));
        xmasOnly.Add(new UIActivateByPeriodEvent(PeriodEvent.Christmas));
        var outsideOnly = host.World.SceneLayer.Add(new Node("Plain"));
        outsideOnly.Add(new UIActivateByPeriodEvent(PeriodEvent.None));
        var background = host.World.SceneLayer.Add(new Image("Background", "lobby/background"));
        background.Add(new UIReplaceSpriteByPeriodEvent("lobby/background_xmas"));
        var unset = host.World.SceneLayer.Add(new Image("Other", "other"));
        // Built without a picture name, the component has nothing to switch to, so the image must
        // keep "other" even though it is Christmas.
        unset.Add(new UIReplaceSpriteByPeriodEvent());
        host.Step();
        Assert.True(xmasOnly.ActiveSelf && child.ActiveSelf);
        Assert.False(outsideOnly.ActiveSelf);
        Assert.Equal("lobby/background_xmas", background.Sprite);
        Assert.Equal("other", unset.Sprite);
    }

    [Fact]
    public void Back_key_closes_the_top_popup_and_in_the_lobby_asks_to_quit()
    {
        using var game = new FrameHost();
        game.StepUntilScene(SceneType.Lobby);
        // The lobby's first showing opens the day's dialogs; this test starts from a bare lobby.
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        var quit = 0;
        game.World.QuitRequested += () => quit++;
        // Four presses of the back key follow. The first closes this popup, the second finds a
        // bare lobby and opens the quit dialog, the third closes that dialog without quitting, and
        // the fourth opens it again so that it can be confirmed.
        game.Popups.Open(PopupType.PopupCredit);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        var popup = Assert.IsType<UIPopupQuitGame>(game.Popups.CurrentPopup);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(0, quit);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        // Only confirming raises QuitRequested. The count was still 0 after the dialog had been
        // dismissed with the back key, so the 1 below comes from this call.
        game.Popups.CurrentPopup!.OnEventOK();
        Assert.Equal(1, quit);
    }

    [Fact]
    public void Back_key_does_nothing_during_a_scene_change_or_in_the_game_without_a_popup()
    {
        using var game = new FrameHost();
        game.StepUntilScene(SceneType.Lobby);
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        game.Host.Step();
        // Guards the test itself: if the change had finished within one step, the key press below
        // would no longer fall inside it.
        Assert.True(game.Scenes.IsLoadingScene);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        // The same key is tried again after the change is over. In the game scene it opens
        // nothing, unlike in the lobby, where it would bring up the quit dialog.
        game.StepUntilScene(SceneType.Game);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    /// <summary>
    /// The limit is inclusive: 29 minutes away keep the first session, and exactly 30 end it.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void A_pause_of_30_minutes_ends_the_first_session(int minutes, bool over)
    {
        var store = new CountingStore();
        using var game = new FrameHost(settings: store);
        game.StepUntilScene(SceneType.Lobby);
        Assert.True(Keyfall.Progress.PlayerDataManager.Inst.IsFirstSession);
        // Start-up may already have flushed the store, so the count is taken just before the
        // pause, and only an increase shows that losing focus saves the settings.
        var flushes = store.Flushes;
        game.World.NotifyFocus(false);
        Assert.True(UIManager.Inst.IsAppPause);
        Assert.True(store.Flushes > flushes);
        // The pause is measured on the manual clock, which is moved without stepping any frame, so
        // the half hour costs no running time.
        game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        game.World.NotifyFocus(true);
        Assert.False(UIManager.Inst.IsAppPause);
        Assert.Equal(!over, Keyfall.Progress.PlayerDataManager.Inst.IsFirstSession);
    }

    [Fact]
    public void Loading_indicator_and_touch_switch_ignore_repeated_calls()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var ui = UIManager.Inst;
        ui.EnableEventSystem();
        Assert.True(game.World.Input.TouchEnabled);
        // One disable must turn touch off even though an enable came before it, and one enable
        // must turn it on again. The calls set a state.
        ui.DisableEventSystem();
        Assert.False(game.World.Input.TouchEnabled);
        ui.EnableEventSystem();
        Assert.True(game.World.Input.TouchEnabled);

        ui.ShowLoading();
        ui.ShowLoading();
        // The panel fades in: about half opaque after 0.2 seconds, and exactly 1 by 0.5 seconds in
        // total.
        game.Host.StepSeconds(0.2);
        Assert.InRange(ui.modalLoading!.PanelObject!.Opacity, 0.4f, 0.6f);
        game.Host.StepSeconds(0.3);
        Assert.Equal(1f, ui.modalLoading.PanelObject.Opacity);
        ui.HideLoading();
        ui.HideLoading();
        // By now the fade-out must be over, because the indicator's node is switched off as well
        // as the IsModalLoading flag.
        game.Host.StepSeconds(0.45);
        Assert.False(ui.modalLoading.ActiveSelf);
        Assert.False(ui.IsModalLoading);
    }

    [Fact]
    public void Jewel_effect_lives_half_a_second_under_its_parent_and_chimes_three_times_as_it_rises()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var parent = game.World.SceneLayer.Add(new Node("Parent"));
        // Taken before the effect is shown, so that the filter on played sounds below drops
        // everything heard up to this frame.
        var shownAt = game.World.Frame.Time;
        UIManager.Inst.ShowGetJewelEffect(parent, new System.Numerics.Vector2(10f, 20f));
        var effect = Assert.Single(parent.Children);
        Assert.Equal(new System.Numerics.Vector2(10f, 20f), effect.Position);
        // The two waits bracket the lifetime: still alive at 0.45 seconds, destroyed by 0.55.
        game.Host.StepSeconds(0.45);
        Assert.False(effect.IsDestroyed);
        game.Host.StepSeconds(0.1);
        Assert.True(effect.IsDestroyed);

        var chimes = game.Host.Sound.Played.Where(p => p.Time > shownAt && p.Clip.StartsWith("vesk_lobby_jewel_get_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "vesk_lobby_jewel_get_01", "vesk_lobby_jewel_get_02", "vesk_lobby_jewel_get_03" }, chimes.Select(c => c.Clip));
        // Timed waits end on a frame: each chime lands within a frame after its key frame.
        Assert.InRange(chimes[2].Time - chimes[0].Time, 2 * JewelGetEffect.ChimeSpacing, 2 * JewelGetEffect.ChimeSpacing + 2.0 / 60);
    }

    [Fact]
    public void Share_puts_the_invitation_on_the_clipboard_and_says_so()
    {
        using var game = new FrameHost();
        game.Host.Step();
        string? clipboard = null;
        ShareSheet.Clipboard = text =>
        {
            clipboard = text;
            return true;
        };
        // The clipboard delegate and the publisher settings are static and outlive this test's
        // host, so they are put back in the finally block even when an assertion fails. Otherwise
        // later tests would share into this test's variable.
        try
        {
            PublisherConfig.Current = new PublisherConfig { InstallLink = "https://example.org/keyfall" };
            UIManager.Inst.OnShareWithFriends();
            // The expected text is the two text keys with an "en:" prefix, joined by a line break.
            Assert.Equal("en:INVITE_FRIENDS_TEXT\nen:SHARE_MESSAGE_BODY", clipboard);
            Assert.True(UIManager.Inst.toast!.ActiveSelf);
        }
        finally
        {
            ShareSheet.Clipboard = null;
            PublisherConfig.Current = new PublisherConfig();
        }
    }
}
