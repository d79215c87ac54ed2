/*
 * Drives a ScrollView in a headless host and checks that touch drags, the scroll wheel and a
 * directly set offset move it along its configured axis and within its limits. Input is queued on
 * the host and followed by a step, and positions are read only after that step.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests.Widgets;

public class ScrollViewDirectionTests
{
    /// <summary>Drags from the window's centre by a canvas vector and lets go; returns the offset while held.</summary>
    private static float Drag(HeadlessHost host, ScrollView list, Vector2 by)
    {
        var start = list.CanvasRect.Center;
        host.TouchDown(start);
        host.Step();
        // The movement is split into two stepped halves so the list sees a drag in progress, and
        // the offset is read before release so that nothing the release causes can alter the
        // result.
        host.TouchMove(start + by / 2f);
        host.Step();
        host.TouchMove(start + by);
        host.Step();
        var held = list.Offset;
        host.TouchUp(start + by);
        host.Step();
        return held;
    }

    [Theory]
    [InlineData(false, 0f, 120f, 120f)]
    [InlineData(false, -120f, 0f, 0f)]
    [InlineData(true, -120f, 0f, 120f)]
    [InlineData(true, 0f, 120f, 0f)]
    [InlineData(true, 120f, 0f, 0f)]
    public void EachKindScrollsAlongItsOwnAxisOnly(bool horizontal, float dx, float dy, float expected)
    {
        var host = new HeadlessHost();
        // Content exceeds the view on both axes, so an expected 0 comes from the wrong axis or
        // from the clamp at the start, not from a lack of room.
        var list = host.World.SceneLayer.Add(new ScrollView("List") { Size = new Vector2(600f, 400f), Horizontal = horizontal, ContentWidth = 3000f, ContentHeight = 3000f });
        host.Step();

        Assert.Equal(expected, Drag(host, list, new Vector2(dx, dy)), 3);
    }

    [Fact]
    public void AHorizontalListHangsFromItsLeftEdgeAndClampsAtItsEnd()
    {
        var host = new HeadlessHost();
        var list = host.World.SceneLayer.Add(new ScrollView("Tiles") { Size = new Vector2(600f, 400f), Horizontal = true, ContentWidth = 1000f });
        var first = list.Content.Add(new Node("First") { Size = new Vector2(100f, 100f), Pivot = new Vector2(0f, 0.5f) });
        host.Step();

        Assert.Equal(list.CanvasRect.Left, first.CanvasRect.Left, 3);
        Assert.Equal(list.CanvasRect.Center.Y, first.CanvasRect.Center.Y, 3);
        // The scroll range is content minus view: 1000 - 600 = 400.
        Assert.Equal(400f, list.MaxOffset);

        list.Offset = 250f;
        host.Step();
        Assert.Equal(list.CanvasRect.Left - 250f, first.CanvasRect.Left, 3);
        Assert.Equal(new Vector2(-250f, 0f), list.ContentOffset);

        // From 250 this scroll would overshoot, so the offset stops at 400, where the right edges
        // meet.
        host.World.Input.PushScroll(-1000f);
        host.Step();
        Assert.Equal(400f, list.Offset);
        Assert.Equal(list.CanvasRect.Right, list.Content.CanvasRect.Right, 3);
    }
}
