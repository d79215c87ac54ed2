namespace Keyfall.Desktop.Tests;

public class FontLadderTests
{
    [Fact]
    public void ScaledTextsAreDrawnFromAtMostOneStepAboveTheirSize()
    {
        for (var pixels = 1f; pixels < 400f; pixels += 0.37f)
        {
            var size = SpriteBatchRenderer.LadderSize(pixels);
            Assert.True(size >= pixels - 0.01f && size <= pixels * 1.045f + 1f, pixels + " px drawn from " + size);
        }
    }

    [Fact]
    public void AScalePulseUsesAFewFontSizes()
    {
        // The score pulses from 1 to 1.2 times its size; every frame of it must not make a font of its own.
        var sizes = new HashSet<float>();
        for (var k = 1f; k <= 1.2f; k += 0.005f)
        {
            sizes.Add(SpriteBatchRenderer.LadderSize(82.5f * k));
        }
        Assert.InRange(sizes.Count, 2, 6);
    }
}
