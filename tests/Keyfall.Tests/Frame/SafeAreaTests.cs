/*
 * Checks that the two notch helpers note the designed values and change nothing by themselves.
 * Frames pass first with the alternatives merely set; then SetPosition and SetValue are called and
 * the alternatives take effect. The org fields must hold the designed values throughout.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class SafeAreaTests
{
    [Fact]
    public void ElementsKeepTheirDesignedValuesUntilTheAlternativesAreApplied()
    {
        var host = new HeadlessHost();
        host.World.CanvasScaler.MatchWidthOrHeight = 0.25f;
        var element = host.World.SceneLayer.Add(new Node("TopBar") { Position = new Vector2(0f, 590f) });
        var position = element.Add(new SupportNotchScreenAnchoredPosition { xPosition = 12f, yPosition = 540f });
        var scaler = host.World.SceneLayer.Add(new SupportNotchScreenCanvasScaler { matchWidthOrHeight = 1f });
        // Gives the helpers frames in which to record the designed values and, if they wrongly
        // acted unasked, to show it.
        host.StepFrames(3);

        Assert.False(SupportNotchScreenAnchoredPosition.IsNotchScreen());
        Assert.Equal(new Vector2(0f, 590f), element.Position);
        Assert.Equal(new Vector2(0f, 590f), position.orgAnchoredPosition);
        Assert.Equal(0.25f, host.World.CanvasScaler.MatchWidthOrHeight);
        Assert.Equal(0.25f, scaler.orgMathWidthOrHeight);
        Assert.False(position.isNotchScreen || position.isPortraitView || scaler.isNotchScreen || scaler.isPortraitView);

        position.SetPosition();
        scaler.SetValue();

        Assert.Equal(new Vector2(12f, 540f), element.Position);
        Assert.Equal(1f, host.World.CanvasScaler.MatchWidthOrHeight);
        // Applying the alternative must not overwrite the recorded design.
        Assert.Equal(new Vector2(0f, 590f), position.orgAnchoredPosition);
        Assert.Equal(0.25f, scaler.orgMathWidthOrHeight);
    }
}
