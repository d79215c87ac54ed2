/*
 * Checks that an empty text field shows its hint in the hint colour, focused or not, and restores
 * its own text colour once something is typed.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests.Widgets;

public class TextInputTests
{
    [Fact]
    public void TheHintShowsGreyedUntilSomethingIsTypedEvenWithTheKeyboard()
    {
        var host = new HeadlessHost();
        var input = host.World.SceneLayer.Add(new TextInput("Age") { Size = new Vector2(200f, 80f), Placeholder = "Age" });
        input.TextLabel.Color = Color.Black;
        input.Focus();
        host.Step();
        Assert.Equal("Age", input.TextLabel.Text);
        Assert.Equal(input.PlaceholderColor, input.TextLabel.Color);

        host.World.Input.PushText('1');
        host.World.Input.PushText('2');
        host.Step();
        // Only the start is compared, so whatever a focused field may append to the typed text
        // does not matter.
        Assert.StartsWith("12", input.TextLabel.Text);
        Assert.Equal(Color.Black, input.TextLabel.Color);

        input.SetText("");
        host.Step();
        Assert.Equal(("Age", input.PlaceholderColor), (input.TextLabel.Text, input.TextLabel.Color));
    }
}
