/*
 * Checks that the world names the pictures its widgets need, and that a button draws its pressed
 * picture while touched and its own after release.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests.Widgets;

public class PictureWantedTests
{
    [Fact]
    public void PicturesAreNamedOnceTheirNodesJoinTheWorldAndWhenTheyChange()
    {
        var host = new HeadlessHost();
        var wanted = new List<string>();
        host.World.PictureWanted += wanted.Add;
        var panel = new Node("Panel");
        panel.SetActive(false);
        var image = panel.Add(new Image("Picture", "ui/picture"));
        panel.Add(new Toggle("Switch", "ui/on", "ui/off"));
        panel.Add(new Button("Button", "ui/button") { PressedSprite = "ui/button_pressed" });
        panel.Add(new Image("Plain"));
        Assert.Empty(wanted);

        // Built and still hidden, the pictures are named as the nodes join: they can be read ahead.
        host.World.Root.Add(panel);
        // Pictures not yet shown count too, such as the pressed one and both of the toggle's.
        // Repeats are dropped before comparing, so a picture may be named more than once here.
        Assert.Equal(new[] { "ui/button", "ui/button_pressed", "ui/off", "ui/on", "ui/picture" }, wanted.Distinct().Order());

        wanted.Clear();
        image.Sprite = "ui/other";
        // Setting the same sprite again and moving the panel within the world must name nothing,
        // so one entry remains.
        image.Sprite = "ui/other";
        var elsewhere = host.World.Root.Add(new Node("Elsewhere"));
        panel.SetParent(elsewhere);
        Assert.Equal(new[] { "ui/other" }, wanted);
    }

    [Fact]
    public void APressedButtonDrawsItsPressedPictureAndThenItsOwn()
    {
        var host = new HeadlessHost();
        var button = host.World.Root.Add(new Button("Button", "ui/button") { PressedSprite = "ui/button_pressed", Size = new Vector2(100f, 100f) });
        host.Step();

        host.TouchDown(Vector2.Zero);
        host.Step();
        Assert.Equal("ui/button_pressed", host.Renderer.Frame.Single(r => r.Node == button).Sprite);
        // Pressing changes what is drawn, not the Sprite property.
        Assert.Equal("ui/button", button.Sprite);

        host.TouchUp(Vector2.Zero);
        host.Step();
        Assert.Equal("ui/button", host.Renderer.Frame.Single(r => r.Node == button).Sprite);
    }
}
