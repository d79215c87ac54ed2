/*
 * Drives touches through a headless world and checks which node receives them: overlapping
 * buttons, blockers, disabled groups, the touch switch, toggles and scroll lists. Tests start from
 * Host, or from MakeList when they need a filled list, and AddButton makes buttons that write
 * their name to a click list, so the list's order and length are the evidence. Touch calls only
 * count once the host is stepped, and outcomes are read after that, so keep the pairing when
 * adding a gesture.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests;

public class TouchRoutingTests
{
    private static readonly Vector2 Middle = new(0f, 0f);

    /// <summary>
    /// Without a size the button is 200 by 100, and the tap points in the tests rely on that. Its
    /// name goes to the click list only if a list is given.
    /// </summary>
    private static Button AddButton(Node parent, string name, Vector2 position, Vector2? size = null, List<string>? clicks = null)
    {
        var button = parent.Add(new Button(name) { Position = position, Size = size ?? new Vector2(200f, 100f) });
        if (clicks != null)
        {
            button.Clicked += () => clicks.Add(name);
        }
        return button;
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Step();
        return host;
    }

    /// <summary>
    /// Under covers x from -100 to 100 and Over covers x from -50 to 150. The tap at 0 lies in
    /// both, so it follows sibling order and changes hands once Under is made last; -90 lies in
    /// Under alone.
    /// </summary>
    [Fact]
    public void TheLaterSiblingDrawnOnTopTakesTheTouch()
    {
        var host = Host();
        var clicks = new List<string>();
        var under = AddButton(host.World.SceneLayer, "Under", Middle, clicks: clicks);
        AddButton(host.World.SceneLayer, "Over", new Vector2(50f, 0f), clicks: clicks);

        host.Tap(Middle);
        host.Step();
        under.SetAsLastSibling();
        host.Tap(Middle);
        host.Step();
        host.Tap(new Vector2(-90f, 0f));
        host.Step();

        Assert.Equal(new[] { "Over", "Under", "Under" }, clicks);
    }

    /// <summary>
    /// Both taps hit the same point and just one click may result; the hit test between them shows
    /// the blocker owning that point while it is active.
    /// </summary>
    [Fact]
    public void AFullScreenBlockerStopsTouchesBeneathItUntilItGoes()
    {
        var host = Host();
        var clicks = new List<string>();
        AddButton(host.World.SceneLayer, "Play", Middle, clicks: clicks);
        var blocker = host.World.OverlayLayer.Add(new Node("Blocker") { FillParent = true, HitTestable = true });

        host.Tap(Middle);
        host.Step();
        Assert.Same(blocker, host.World.Input.HitTest(Middle));
        blocker.SetActive(false);
        host.Tap(Middle);
        host.Step();

        Assert.Equal(new[] { "Play" }, clicks);
    }

    /// <summary>
    /// Popup is added after Lobby and covers it. While it is not interactable the hit test gives
    /// null, neither its own button nor Lobby beneath, so a disabled group acts as a wall.
    /// </summary>
    [Fact]
    public void AGroupThatIsNotInteractableNeitherTakesTouchesNorLetsThemThrough()
    {
        var host = Host();
        var clicks = new List<string>();
        AddButton(host.World.SceneLayer, "Lobby", Middle, clicks: clicks);
        var popup = host.World.SceneLayer.Add(new Node("Popup") { Size = new Vector2(400f, 400f) });
        AddButton(popup, "Ok", Middle, clicks: clicks);

        popup.Interactable = false;
        host.Tap(Middle);
        host.Step();
        Assert.Null(host.World.Input.HitTest(Middle));
        popup.Interactable = true;
        host.Tap(Middle);
        host.Step();

        Assert.Equal(new[] { "Ok" }, clicks);
    }

    [Fact]
    public void TheTouchSwitchDropsPressesButLetsAHeldButtonGoWithoutAClick()
    {
        var host = Host();
        var clicks = new List<string>();
        var button = AddButton(host.World.SceneLayer, "Resume", Middle, clicks: clicks);

        host.World.Input.TouchEnabled = false;
        host.Tap(Middle);
        host.Step();
        Assert.Empty(clicks);

        host.World.Input.TouchEnabled = true;
        host.TouchDown(Middle);
        host.Step();
        Assert.True(button.IsPressed);
        // Switched off in mid-press: the release must still free the button, or it would stay
        // pressed and keep its pressed scale, yet it must not count as a click.
        host.World.Input.TouchEnabled = false;
        host.TouchUp(Middle);
        host.Step();

        Assert.False(button.IsPressed);
        Assert.Equal(Vector2.One, button.Scale);
        Assert.Empty(clicks);
        // A last normal tap shows that nothing of the cut-off press lingers: it clicks exactly
        // once.
        host.World.Input.TouchEnabled = true;
        host.Tap(Middle);
        host.Step();
        Assert.Equal(new[] { "Resume" }, clicks);
    }

    /// <summary>
    /// Content 3000 high in a window 800 high leaves room to scroll, so a drag of 200 is not cut
    /// short. The step after building comes before callers read the item's CanvasRect for their
    /// touch points.
    /// </summary>
    private static (HeadlessHost Host, ScrollView List, Button Item, List<string> Clicks) MakeList()
    {
        var host = Host();
        var clicks = new List<string>();
        var list = host.World.SceneLayer.Add(new ScrollView("Songs") { Size = new Vector2(600f, 800f), ContentHeight = 3000f });
        var item = AddButton(list.Content, "Song1", new Vector2(0f, -100f), new Vector2(560f, 150f), clicks);
        host.Step();
        return (host, list, item, clicks);
    }

    /// <summary>
    /// At 13 units the press still clicks and the list stays put; at 40 it is a drag, so the switch
    /// lies somewhere between. Once dragging, the offset equals the whole distance, with nothing
    /// taken off for the part before the drag began: 40 moved gives 40.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 0f)]
    [InlineData(13f, true, 0f)]
    [InlineData(40f, false, 40f)]
    [InlineData(200f, false, 200f)]
    public void APressOnAListItemClicksUnlessItBecameADrag(float moveUp, bool clicked, float offset)
    {
        var (host, list, item, clicks) = MakeList();
        var start = item.CanvasRect.Center;

        host.TouchDown(start);
        host.Step();
        host.TouchMove(start + new Vector2(0f, moveUp / 2f));
        host.Step();
        host.TouchMove(start + new Vector2(0f, moveUp));
        host.Step();
        var dragged = list.Offset;
        host.TouchUp(start + new Vector2(0f, moveUp));
        host.Step();

        Assert.Equal(offset, dragged, 3);
        Assert.Equal(clicked, clicks.Count == 1);
        // After the release the list may glide on but must not spring back.
        Assert.True(list.Offset >= dragged);
    }

    /// <summary>
    /// Outside spans y from -600 to -500 and the list ends at -400, so a finger moving up 120 from
    /// -550 stops at -430 and never touches the list. An offset other than 0 would mean the list
    /// still held the press whose release came while touch was off.
    /// </summary>
    [Fact]
    public void AListHeldWhenTouchWentOffDoesNotFollowALaterPressElsewhere()
    {
        var (host, list, item, _) = MakeList();
        var outside = AddButton(host.World.SceneLayer, "Outside", new Vector2(0f, -550f));
        host.Step();

        host.TouchDown(item.CanvasRect.Center);
        host.Step();
        host.World.Input.TouchEnabled = false;
        host.TouchUp(item.CanvasRect.Center);
        host.Step();
        host.World.Input.TouchEnabled = true;
        var press = outside.CanvasRect.Center;
        host.TouchDown(press);
        host.Step();
        host.TouchMove(press + new Vector2(0f, 120f));
        host.Step();
        host.TouchUp(press + new Vector2(0f, 120f));
        // Ten frames give any leftover motion time to show in the offset.
        host.StepFrames(10);

        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void AToggleShowsItsOffPictureUntilSwitchedOn()
    {
        var host = Host();
        var toggle = host.World.SceneLayer.Add(new Toggle("Sound", "ui/menu_sound_on", "ui/menu_sound_off") { Size = new Vector2(100f, 100f) });
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        Assert.Equal("ui/menu_sound_off", toggle.Sprite);
        host.Tap(Middle);
        host.Step();
        Assert.Equal("ui/menu_sound_on", toggle.Sprite);
        // Changes the state and picture without raising ValueChanged, which is why the recorded
        // changes hold only the true from the tap.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal("ui/menu_sound_off", toggle.Sprite);
        Assert.Equal(new[] { true }, changes);
    }

    /// <summary>
    /// One label has no Size and the other has a box, and both must be culled. The scroll of 1000
    /// exceeds the window's height of 800, so whatever was visible at offset 0 has left it.
    /// </summary>
    [Fact]
    public void ListItemsScrolledOutOfTheWindowAreNotDrawn()
    {
        var (host, list, _, _) = MakeList();
        list.Content.Add(new Label("Boxless", "SONG 1") { Position = new Vector2(0f, -100f) });
        list.Content.Add(new Label("Boxed", "SONG 2") { Position = new Vector2(0f, -200f), Size = new Vector2(300f, 60f) });
        host.Step();
        Assert.True(host.IsTextVisible("SONG 1"));
        Assert.True(host.IsTextVisible("SONG 2"));

        list.ScrollTo(1000f);
        host.Step();

        Assert.False(host.IsTextVisible("SONG 1"));
        Assert.False(host.IsTextVisible("SONG 2"));
    }
}
