/*
 * Checks on which frame routines resume after waits, how nested routines are ordered, and what
 * happens to routines and tweens when their owner is deactivated or destroyed. Scene builds a
 * headless world with three nodes, so that StartFrom can start work between frames or from inside
 * the update of an earlier node, the owner or a later node. StartFrom returns the frame the action
 * ran in, and the timing tests compare the frames of resumption with that number.
 */
using System.Collections;

namespace Keyfall.Engine.Tests;

public class RoutineTests
{
    /// <summary>Where a routine or tween is started from, relative to the frame loop.</summary>
    public enum StartPoint
    {
        BetweenFrames,
        OwnUpdate,
        EarlierNodeUpdate,
        LaterNodeUpdate,
    }

    /// <summary>A world with three nodes in update order: before, owner, after.</summary>
    internal sealed class Scene
    {
        public Scene(float frameSeconds = 1f / 60f)
        {
            Host = new HeadlessHost { FrameSeconds = frameSeconds };
            // The order of adding is the update order the start points rely on.
            Before = Host.World.SceneLayer.Add(new ProbeNode("Before"));
            Owner = Host.World.SceneLayer.Add(new ProbeNode("Owner"));
            After = Host.World.SceneLayer.Add(new ProbeNode("After"));
            // One frame passes first, so the nodes are already in a running world when a test
            // starts its work.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public ProbeNode Before { get; }

        public ProbeNode Owner { get; }

        public ProbeNode After { get; }

        public long Frame => Host.World.Frame.FrameCount;

        /// <summary>Runs <paramref name="start"/> from the given point; returns the frame it ran in.</summary>
        public long StartFrom(StartPoint point, Action start)
        {
            if (point == StartPoint.BetweenFrames)
            {
                start();
                return Frame;
            }
            var node = point switch
            {
                StartPoint.OwnUpdate => Owner,
                StartPoint.EarlierNodeUpdate => Before,
                _ => After,
            };
            // The flag keeps the action to a single run even if the callback is called again
            // before it is cleared below.
            var done = false;
            node.OnUpdate = _ =>
            {
                if (!done)
                {
                    done = true;
                    start();
                }
            };
            Host.Step();
            node.OnUpdate = null;
            return Frame;
        }
    }

    /// <summary>
    /// Expected frames are the wait divided by the frame length, rounded up: 0.5 s at 1/60 s is 30,
    /// and 0.25 s at 1/30 s is 7.5, so 8. A wait of 0 resumes in the starting frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30, StartPoint.BetweenFrames)]
    [InlineData(0.5f, 1f / 60f, 30, StartPoint.OwnUpdate)]
    [InlineData(0.5f, 1f / 60f, 30, StartPoint.EarlierNodeUpdate)]
    [InlineData(0.5f, 1f / 60f, 30, StartPoint.LaterNodeUpdate)]
    [InlineData(1f, 0.1f, 10, StartPoint.OwnUpdate)]
    [InlineData(0.25f, 1f / 30f, 8, StartPoint.LaterNodeUpdate)]
    [InlineData(0f, 1f / 60f, 0, StartPoint.OwnUpdate)]
    public void WaitSecondsResumesOnTheFirstFrameTheTimeHasPassed(float seconds, float frameSeconds, int frames, StartPoint point)
    {
        var scene = new Scene(frameSeconds);
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = scene.Frame;
        }

        var started = scene.StartFrom(point, () => scene.Owner.StartRoutine(Body()));
        // Two spare frames let a late resume show its real frame; -1 would mean it had not resumed
        // at all.
        scene.Host.StepFrames(frames + 2);

        Assert.Equal(started + frames, resumedAt);
    }

    [Theory]
    [InlineData(StartPoint.BetweenFrames)]
    [InlineData(StartPoint.OwnUpdate)]
    [InlineData(StartPoint.EarlierNodeUpdate)]
    [InlineData(StartPoint.LaterNodeUpdate)]
    public void FrameWaitsResumeOneFrameEachNeverTheSameFrame(StartPoint point)
    {
        var scene = new Scene();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(scene.Frame);
            yield return null;
            steps.Add(scene.Frame);
            yield return Wait.Frame;
            steps.Add(scene.Frame);
        }

        var started = scene.StartFrom(point, () => scene.Owner.StartRoutine(Body()));
        scene.Host.StepFrames(4);

        // The body runs up to its first yield in the starting frame; null and Wait.Frame then take
        // one frame each.
        Assert.Equal(new[] { started, started + 1, started + 2 }, steps);
    }

    [Fact]
    public void NestedRoutinesAndWaitUntilRunInOrderOnTheExpectedFrames()
    {
        var scene = new Scene(0.1f);
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner()
        {
            log.Add("inner start " + scene.Frame);
            yield return Wait.Seconds(0.2f);
            log.Add("inner end " + scene.Frame);
        }

        IEnumerator Other()
        {
            yield return Wait.Seconds(0.5f);
            log.Add("other end " + scene.Frame);
        }

        IEnumerator Outer()
        {
            log.Add("outer start " + scene.Frame);
            // Yielding the enumerator itself runs Inner as part of this routine, so the outer body
            // continues in the same frame Inner ends.
            yield return Inner();
            log.Add("after inner " + scene.Frame);
            // This routine runs on After, which updates later than Owner. It ends at start + 7,
            // five frames of 0.1 s after start + 2, so the outer routine sees that only on the
            // next frame, start + 8.
            yield return scene.After.StartRoutine(Other());
            log.Add("after other " + scene.Frame);
            yield return Wait.Until(() => gate);
            log.Add("after gate " + scene.Frame);
        }

        var start = scene.Frame;
        var outer = scene.Owner.StartRoutine(Outer());
        scene.Host.StepFrames(10);
        Assert.False(outer.IsDone);
        gate = true;
        scene.Host.Step();

        Assert.True(outer.IsDone);
        Assert.Equal(
            new[]
            {
                "outer start " + start,
                "inner start " + start,
                "inner end " + (start + 2),
                "after inner " + (start + 2),
                "other end " + (start + 7),
                "after other " + (start + 8),
                "after gate " + (start + 11),
            },
            log);
    }

    [Fact]
    public void RoutinesAndTweensStopWithTheirOwnerAndDoNotResume()
    {
        var scene = new Scene();
        var parent = scene.Host.World.SceneLayer.Add(new ProbeNode("Parent"));
        var child = parent.Add(new ProbeNode("Child"));
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        child.StartRoutine(Count());
        Tween.Move(child, new System.Numerics.Vector2(100f, 0f), 1f);
        scene.Host.StepFrames(3);
        var position = child.Position;
        parent.SetActive(false);
        var ticksWhenStopped = ticks;
        scene.Host.StepFrames(3);
        parent.SetActive(true);
        scene.Host.StepFrames(3);

        // One tick came from starting the routine and three from the frames.
        Assert.Equal(4, ticksWhenStopped);
        Assert.Equal(ticksWhenStopped, ticks);
        Assert.Equal((2, 1), (child.EnableCount, child.DisableCount));
        Assert.Equal((2, 1), (parent.EnableCount, parent.DisableCount));
        // The tween stays where it was stopped: it neither jumps to its end value nor goes on
        // after reactivation.
        Assert.Equal(position, child.Position);
        Assert.Equal(0, child.RunningRoutineCount);
        Assert.Equal(0, child.RunningTweenCount);

        child.StartRoutine(Count());
        scene.Host.Step();
        parent.Destroy();
        var ticksAtDestroy = ticks;
        scene.Host.StepFrames(3);

        Assert.Equal(ticksAtDestroy, ticks);
        Assert.Equal(1, child.DestroyCount);
        Assert.True(child.IsDestroyed);
        // On a destroyed node the routine comes back already done and its body does not run, so
        // the tick count stays the same.
        Assert.True(child.StartRoutine(Count()).IsDone);
        Assert.Equal(ticksAtDestroy, ticks);
    }

    [Fact]
    public void ARoutineThatDestroysItsOwnerEndsCleanly()
    {
        var scene = new Scene();
        var after = 0;
        IEnumerator Body()
        {
            yield return null;
            // The owner goes away while its own routine is running; the body still reaches the
            // next yield but is not resumed from it.
            scene.Owner.Destroy();
            yield return null;
            after++;
        }

        scene.Owner.StartRoutine(Body());
        scene.Host.StepFrames(3);

        Assert.True(scene.Owner.IsDestroyed);
        Assert.Equal(0, after);
    }
}
