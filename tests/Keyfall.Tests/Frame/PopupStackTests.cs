/*
 * Drives the popup stack through a headless game and checks what a player would see, hear or
 * touch. Each test builds its own FrameHost and steps one frame before it opens anything, then
 * works through Open and Close or through the button events on the popup itself. The rules pinned
 * here are that the last opened popup is current, that the blocker sits directly beneath it in
 * sibling order, and that the popups below stay open. Drawn and IsWithin turn the renderer's last
 * frame into a yes or no for a whole popup.
 */
using Keyfall.Engine;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class PopupStackTests
{
    [Fact]
    public void Opening_the_type_on_top_returns_it_and_keeps_its_callbacks()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var calls = new List<string>();
        var first = game.Popups.Open(PopupType.PopupCommonMessage, () => calls.Add("first"));
        // Asking again for the type already on top opens nothing new, and the callbacks of this
        // second call are dropped: the OK press below records only "first".
        var second = game.Popups.Open(PopupType.PopupCommonMessage, () => calls.Add("second"));
        Assert.Same(first, second);
        Assert.Single(game.Popups.OpenedPopups);
        first!.OnEventOK();
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void Closing_the_top_popup_leaves_the_one_beneath_current_with_the_blocker_under_it()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var a = game.Popups.Open(PopupType.PopupCommonMessage)!;
        var b = game.Popups.Open(PopupType.PopupCredit)!;
        var layer = game.Popups.ParentPopupGroup;
        Assert.Equal(b.SiblingIndex - 1, game.Popups.objBlocker.SiblingIndex);
        // The covered popup stays active. It is kept out of sight by not being drawn, so
        // ActiveSelf can't tell whether the player sees it.
        Assert.True(a.ActiveSelf);
        game.Popups.Close();
        Assert.True(b.IsDestroyed);
        Assert.Same(a, game.Popups.CurrentPopup);
        Assert.Equal(PopupType.PopupCommonMessage, game.Popups.CurrentPopupType);
        Assert.Same(layer, game.Popups.objBlocker.Parent);
        // The blocker is shared by the whole stack, so closing the top popup has to move it down
        // to just under the new top one.
        Assert.Equal(a.SiblingIndex - 1, game.Popups.objBlocker.SiblingIndex);
        Assert.True(game.Popups.objBlocker.ActiveSelf);
        game.Popups.Close();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        Assert.Null(game.Popups.CurrentPopup);
        Assert.False(game.Popups.objBlocker.ActiveSelf);
        // Closing an empty stack must do nothing: no exception, and the current type stays None.
        game.Popups.Close();
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    [Fact]
    public void Only_the_top_dialog_is_seen_and_the_one_beneath_shows_again_when_it_closes()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var below = game.Popups.Open(PopupType.PopupCommonMessage)!;
        game.Host.StepSeconds(0.5);
        Assert.True(Drawn(game, below));

        var top = game.Popups.Open(PopupType.PopupCredit)!;
        game.Host.StepSeconds(0.5);
        Assert.False(Drawn(game, below));
        Assert.True(Drawn(game, top));

        top.OnEventClose();
        // The popup beneath fades back in over UncoverSeconds. The extra 0.05 s takes the clock
        // past the end, so its opacity can be compared with exactly 1.
        game.Host.StepSeconds(PopupManager.UncoverSeconds + 0.05);
        Assert.True(Drawn(game, below));
        Assert.Equal(1f, below.Opacity);
    }

    /// <summary>
    /// A popup counts as drawn when any render item of the last frame belongs to it or to a node
    /// below it, so step the host before asking.
    /// </summary>
    private static bool Drawn(FrameHost game, Node popup) => game.Host.Renderer.Frame.Any(r => IsWithin(r.Node, popup));

    private static bool IsWithin(Node node, Node popup)
    {
        // The walk begins at the node itself, so what the popup draws directly counts too, and it
        // ends when a root has no parent.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == popup)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_close_callback_that_opens_a_popup_puts_it_over_the_one_beneath()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var a = game.Popups.Open(PopupType.PopupCommonMessage)!;
        // The close callback opens another popup while the close is still under way. The closing
        // popup must already be off the stack by then, or it would show up in the list compared
        // below.
        var b = game.Popups.Open(PopupType.PopupCredit, null, null, () => game.Popups.Open(PopupType.PopupOutOfAds))!;
        b.OnEventClose();
        Assert.Equal(PopupType.PopupOutOfAds, game.Popups.CurrentPopupType);
        Assert.Equal(new[] { a, game.Popups.CurrentPopup! }, game.Popups.OpenedPopups);
        Assert.True(game.Popups.CurrentPopup!.SiblingIndex > a.SiblingIndex);
        Assert.Equal(game.Popups.CurrentPopup.SiblingIndex - 1, game.Popups.objBlocker.SiblingIndex);
    }

    [Fact]
    public void OK_sounds_a_click_negative_does_not_and_neither_closes()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var ok = 0;
        var negative = 0;
        var popup = game.Popups.Open(PopupType.PopupCommonMessage, () => ok++, () => negative++)!;
        // Forgets the sounds recorded so far, so the empty check sees only the negative press.
        game.Host.Sound.Played.Clear();
        popup.OnEventNegative();
        Assert.Empty(game.Host.Sound.Played);
        popup.OnEventOK();
        // Assert.Single also proves that OK made exactly one sound, not just that a click was
        // among them.
        Assert.Equal(UISound.Clip(UISound.Click), Assert.Single(game.Host.Sound.Played).Clip);
        Assert.Equal((1, 1), (ok, negative));
        Assert.Same(popup, game.Popups.CurrentPopup);
        Assert.False(popup.IsDestroyed);
    }

    [Fact]
    public void The_blocker_keeps_touches_from_the_screen_beneath()
    {
        using var game = new FrameHost();
        game.StepUntilScene(SceneType.Lobby);
        game.Host.Step();
        var tab = ((Keyfall.Lobby.SceneLobby)game.Scenes.CurrentScene!).uiLobby.ToggleTabMenu[1];
        game.Popups.Open(PopupType.PopupCommonMessage);
        game.Host.Step();
        // The tap goes to the centre of the tab, which lies under the blocker. A touch that got
        // through would switch the tab on.
        game.Host.Tap(tab.CanvasRect.Center);
        game.Host.Step();
        Assert.False(tab.IsOn);
    }

    [Fact]
    public void The_opening_tween_grows_the_panel_from_0_4_to_its_size_in_0_4_s()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var popup = game.Popups.Open(PopupType.PopupCommonMessage)!;
        var panel = popup.FindChild("MainPanel")!;
        // Read before any further step, so Open itself must set the small starting scale;
        // otherwise the first frame would flash the panel at full size.
        Assert.Equal(0.4f, panel.Scale.X, 3);
        game.Host.StepSeconds(0.2);
        // Half the time has passed. Linear growth would give 0.4 + 0.6 × 0.5 = 0.7, so passing 0.9
        // needs a tween that starts fast and slows down.
        Assert.True(panel.Scale.X > 0.9f);
        game.Host.StepSeconds(0.25);
        Assert.Equal(1f, panel.Scale.X, 3);
    }
}
