/*
 * Checks when the world announces, through TextWanted, the texts a label has prepared, so that
 * listeners hear of each text once.
 */
namespace Keyfall.Engine.Tests.Widgets;

public class TextWantedTests
{
    [Fact]
    public void TextsALabelWillShowAreNamedWithItsFontOnceItJoinsAndAtOnceAfter()
    {
        var host = new HeadlessHost();
        var wanted = new List<(string, float, string)>();
        host.World.TextWanted += (font, size, text) => wanted.Add((font, size, text));
        var banner = new Label("Banner") { Font = "Display", FontSize = 72f };
        // The label belongs to no world yet, so nobody can be told; the text is kept and announced
        // on joining, ahead of the one prepared afterwards.
        banner.Prepare("Bonus Time!");
        Assert.Empty(wanted);

        host.World.Root.Add(banner);
        banner.Prepare("Endless Time!");
        Assert.Equal(new[] { ("Display", 72f, "Bonus Time!"), ("Display", 72f, "Endless Time!") }, wanted);

        // Named once: joining again elsewhere does not name them again.
        banner.SetParent(host.World.Root.Add(new Node("Elsewhere")));
        Assert.Equal(2, wanted.Count);
    }
}
