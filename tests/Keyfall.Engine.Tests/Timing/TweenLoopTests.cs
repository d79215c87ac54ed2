/*
 * Checks where looping tweens stand after a number of frames, that they run until killed without
 * completing, and that later rounds allocate no memory.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests;

public class TweenLoopTests
{
    /// <summary>
    /// At 0.1 s a frame, 13 yoyo frames are one way out and 0.3 of the way back, so x is 70; 22
    /// restart frames are 0.2 into the third round, so 20.
    /// </summary>
    [Theory]
    // Tenth-of-a-second frames over a one-second tween from 0 to 100.
    [InlineData(TweenLoop.Restart, 15, 50f)]
    [InlineData(TweenLoop.Restart, 22, 20f)]
    [InlineData(TweenLoop.Yoyo, 13, 70f)]
    [InlineData(TweenLoop.Yoyo, 22, 20f)]
    [InlineData(TweenLoop.Yoyo, 35, 50f)]
    public void ALoopingTweenGoesRoundWithoutEnd(TweenLoop loop, int frames, float expectedX)
    {
        var host = new HeadlessHost();
        var node = host.World.Root.Add(new Node("Moving"));
        var completed = false;
        var tween = Tween.Move(node, new Vector2(100f, 0f), 1f).Loop(loop).OnComplete(() => completed = true);
        for (var i = 0; i < frames; i++)
        {
            host.World.Step(0.1f);
        }
        Assert.Equal(expectedX, node.Position.X, 1);
        Assert.False(completed);
        Assert.False(tween.IsDone);

        tween.Kill();
        // A killed tween leaves the node where it was.
        host.World.Step(0.1f);
        Assert.Equal(expectedX, node.Position.X, 1);
        Assert.Equal(0, node.RunningTweenCount);
    }

    [Fact]
    public void RoundsAfterTheFirstAllocateNothing()
    {
        var host = new HeadlessHost();
        var node = host.World.Root.Add(new Node("Pulsing"));
        Tween.ScaleTo(node, 1.1f, 1f).Loop(TweenLoop.Restart);
        // These frames let first-use allocations happen before measuring starts.
        host.StepFrames(10);
        var allocated = ThreadAllocations.Over(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                host.World.Step(1f / 60f);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1, node.RunningTweenCount);
    }
}
