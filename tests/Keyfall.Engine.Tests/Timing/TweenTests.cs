/*
 * Checks when tweens end and what values they leave, using the scene of RoutineTests with its
 * default frame of 1/60 s. Durations are therefore counted in whole frames, such as 30 for 0.5 s,
 * and compared with the frame the tween was started in. The cases cover end values, a delayed
 * start, chaining from a completion and an inactive node.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, RoutineTests.StartPoint.BetweenFrames)]
    [InlineData(Ease.OutBack, RoutineTests.StartPoint.OwnUpdate)]
    [InlineData(Ease.InOutBack, RoutineTests.StartPoint.EarlierNodeUpdate)]
    [InlineData(Ease.InCubic, RoutineTests.StartPoint.LaterNodeUpdate)]
    [InlineData(Ease.OutCubic, RoutineTests.StartPoint.OwnUpdate)]
    [InlineData(Ease.InBounce, RoutineTests.StartPoint.LaterNodeUpdate)]
    public void EveryPropertyLandsExactlyOnItsEndValueOnTheLastFrame(Ease ease, RoutineTests.StartPoint point)
    {
        var scene = new RoutineTests.Scene();
        var node = scene.Owner;
        node.Position = new Vector2(10f, 20f);
        var endPosition = new Vector2(123.4f, -56.7f);
        var endScale = new Vector2(1.3f, 0.7f);
        long completedAt = -1;
        var completions = 0;
        var started = scene.StartFrom(point, () =>
        {
            Tween.Move(node, endPosition, 0.5f, ease).OnComplete(() =>
            {
                completions++;
                completedAt = scene.Frame;
            });
            Tween.ScaleTo(node, endScale, 0.5f, ease);
            Tween.Fade(node, 0.3f, 0.5f, ease);
            Tween.Rotate(node, 90f, 0.5f, ease);
        });

        // The tweens last 30 frames, so after 29 all four must still be running, and the next step
        // ends them.
        scene.Host.StepFrames(29);
        Assert.NotEqual(endPosition, node.Position);
        Assert.Equal(4, node.RunningTweenCount);
        scene.Host.Step();

        // Compared without tolerance, so the last frame must set the end value itself rather than
        // a rounded result of the easing.
        Assert.Equal(endPosition, node.Position);
        Assert.Equal(endScale, node.Scale);
        Assert.Equal(0.3f, node.Opacity);
        Assert.Equal(90f, node.Rotation);
        Assert.Equal(started + 30, completedAt);
        scene.Host.StepFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, node.RunningTweenCount);
        Assert.Equal(endPosition, node.Position);
    }

    [Fact]
    public void DelayAndFromCountInTheSameFrames()
    {
        var scene = new RoutineTests.Scene();
        var node = scene.Owner;
        var started = scene.Frame;
        long endedAt = -1;
        Tween.Fade(node, 1f, 0.25f).From(0f).Delay(0.25f).OnComplete(() => endedAt = scene.Frame);

        // The start value applies at once, before a frame is stepped and before the delay is over.
        Assert.Equal(0f, node.Opacity);
        scene.Host.StepFrames(15);
        Assert.InRange(node.Opacity, 0f, 0.001f);
        // This is 8 frames into the 15 of the fade, about halfway; the end comes at 15 + 15 = 30.
        scene.Host.StepFrames(8);
        Assert.InRange(node.Opacity, 0.3f, 0.7f);
        scene.Host.StepFrames(10);

        Assert.Equal(started + 30, endedAt);
        Assert.Equal(1f, node.Opacity);
    }

    [Fact]
    public void ATweenChainedFromACompletionStartsTheFrameAfter()
    {
        var scene = new RoutineTests.Scene();
        var node = scene.Owner;
        var started = scene.Frame;
        long secondEnded = -1;
        // Each move takes 6 frames: the first ends at 6, and the second counts from the next frame
        // and ends at 12.
        Tween.Move(node, new Vector2(50f, 0f), 0.1f).OnComplete(() =>
            Tween.Move(node, new Vector2(50f, 50f), 0.1f).OnComplete(() => secondEnded = scene.Frame));

        scene.Host.StepFrames(13);

        Assert.Equal(started + 12, secondEnded);
        Assert.Equal(new Vector2(50f, 50f), node.Position);
    }

    [Fact]
    public void ATweenOnAnInactiveNodeTakesItsEndValueAtOnce()
    {
        var scene = new RoutineTests.Scene();
        scene.Owner.SetActive(false);

        // No frame is stepped after this, so the call itself must set the value.
        var tween = Tween.ScaleTo(scene.Owner, 2f, 1f);

        Assert.True(tween.IsDone);
        Assert.Equal(new Vector2(2f, 2f), scene.Owner.Scale);
    }
}
