/*
 * Tests two kinds of message: popups opened through the game's popup manager, and the
 * SimplePopupManager box with its own buttons and fades. A box is built in a fixed order,
 * CreatePopup, then AddButton for each button, then ShowPopup. Time passes only when a test steps
 * the host, so a test can look at a fade halfway or after its end.
 */
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class MessagePopupTests
{
    [Fact]
    public void Closing_a_notice_runs_its_close_handler_then_clicks()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var order = new List<string>();
        // The handler notes how many sounds have played when it runs, so "close:0" proves that it
        // ran before the click sound.
        var popup = game.Popups.Open(PopupType.PopupNetworkOffline, null, null, () => order.Add("close:" + game.Host.Sound.Played.Count))!;
        // Clears what opening the popup may have played, so the count starts from zero.
        game.Host.Sound.Played.Clear();
        var ok = (Button)popup.Find("MainPanel/BtnBUTTON_OK")!;
        game.Host.Step();
        game.Host.Tap(ok);
        game.Host.Step();
        Assert.Equal(new[] { "close:0" }, order);
        Assert.Equal(UISound.Clip(UISound.Click), Assert.Single(game.Host.Sound.Played).Clip);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    [Fact]
    public void Common_message_shows_the_text_it_is_given()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var popup = (UIPopupCommonMessage)game.Popups.Open(PopupType.PopupCommonMessage)!;
        popup.SetMessage("Hello there");
        game.Host.Step();
        Assert.True(game.Host.IsTextVisible("Hello there"));
    }

    [Fact]
    public void Message_box_fades_in_and_a_button_fades_it_out_before_running_its_action()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var box = SimplePopupManager.Instance!;
        var pressed = 0;
        box.CreatePopup("Sure?");
        box.AddButton("Yes", () => pressed++);
        box.AddButton("No", Color.White, Color.Black, () => { });
        box.ShowPopup();
        game.Host.StepSeconds(0.25);
        // A quarter of a second in, the fade is still running: the box does not yet count as
        // shown, but it already takes touches.
        Assert.False(box.IsShown);
        Assert.True(box.canvas.HitTestable);
        game.Host.StepSeconds(0.3);
        Assert.True(box.IsShown);
        Assert.True(game.Host.IsTextVisible("Sure?"));
        var yes = box.Buttons[0].buttonObject!;
        game.Host.Tap(yes);
        game.Host.Step();
        // One frame after the tap the action has run and the box no longer counts as shown, while
        // the fade itself is given another 0.6 seconds to reach zero opacity.
        Assert.Equal(1, pressed);
        Assert.False(box.IsShown);
        game.Host.StepSeconds(0.6);
        Assert.Equal(0f, box.canvas.Opacity);
        Assert.False(box.canvas.HitTestable);
    }

    [Fact]
    public void Opening_a_new_box_from_a_button_needs_the_immediate_hide_first()
    {
        using var game = new FrameHost();
        game.Host.Step();
        var box = SimplePopupManager.Instance!;
        box.CreatePopup("First");
        box.AddButton("Next", () =>
        {
            // Ends the first box at once, without its fade, so that the second can be built and
            // shown from inside the first one's button action.
            box.HidePopupImmediate();
            box.CreatePopup("Second");
            box.AddButton("OK", () => { });
            box.ShowPopup();
        });
        box.ShowPopup();
        game.Host.StepSeconds(0.6);
        box.Buttons[0].buttonObject!.Click();
        game.Host.StepSeconds(0.6);
        Assert.True(box.IsShown);
        Assert.Equal("Second", box.MessageText.Text);
        // A single button shows that CreatePopup started afresh and the "Next" button is gone.
        Assert.Single(box.Buttons);
    }

    [Fact]
    public void A_hidden_message_box_leaves_no_dead_spot_where_its_buttons_were()
    {
        using var game = new FrameHost();
        GameFixture.EnterLobby(game);
        var box = SimplePopupManager.Instance!;
        // Right under the box's screen, as a song list would be.
        var beneath = new Button("Beneath") { FillParent = true };
        // Taking the box's own sibling index puts the button directly beneath it, so it receives a
        // touch just when the box lets one through.
        beneath.SetParent(game.World.OverlayLayer, box.canvas.SiblingIndex);
        var reached = 0;
        beneath.Clicked += () => reached++;
        box.CreatePopup("Sure?");
        box.AddButton("Yes", () => { });
        box.ShowPopup();
        game.Host.StepSeconds(0.6);
        var yes = box.Buttons[0].buttonObject!;
        // The position is taken while the button is laid out, because the same spot is tapped
        // again after the box has gone.
        var spot = yes.CanvasRect.Center;
        game.Host.Tap(spot);
        game.Host.StepSeconds(0.6);
        // The first tap was taken by the box and did not also reach the button beneath.
        Assert.Equal(0, reached);

        game.Host.Tap(spot);
        game.Host.Step();

        Assert.Equal(1, reached);
        // After the fade the canvas is inactive, not merely transparent, so its buttons no longer
        // catch touches.
        Assert.False(box.canvas.ActiveSelf);
    }
}
