/*
 * Pins down how a canvas scale is derived from the screen size against a 720 by 1280 reference,
 * and which values the match factor may hold.
 */
namespace Keyfall.Engine.Tests.Rendering;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 540f, 960f, 0.75f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1f, 1920f, 1080f, 0.84375f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 0f, 720f, 2560f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1440f, 1280f, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1440f, 1280f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1440f, 640f, 1f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1440f, 2560f, 2f)]
    public void TheScaleFitsOrFollowsTheMatchedSide(CanvasScaler.ScreenMatchMode mode, float match, float width, float height, float expected)
    {
        // Expand takes the smaller side ratio: 1920/720 is 2.67 and 1080/1280 is 0.84375, so
        // 0.84375 wins. A factor of 0.5 blends geometrically: ratios 2 and 0.5 give 1, not the
        // average 1.25.
        var scaler = new CanvasScaler { Mode = mode, MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFor(width, height, 720f, 1280f), 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheFactorStaysBetweenWidthAndHeight(float given, float kept)
    {
        Assert.Equal(kept, new CanvasScaler { MatchWidthOrHeight = given }.MatchWidthOrHeight);
    }
}
