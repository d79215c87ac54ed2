/*
 * Checks node pooling in a headless world. Make registers a "tile" pool with one ready node and a
 * parent to hang tiles on; each test then takes nodes, gives them back at once or after a delay,
 * and steps frames to see what follows. PooledTile counts its pool callbacks and can run an action
 * during its give-back. Delays are counted in frames of a sixtieth of a second.
 */
using System.Collections;
using System.Numerics;

namespace Keyfall.Engine.Tests;

public class PoolManagerTests
{
    private sealed class PooledTile : Node, IPoolable
    {
        public PooledTile() : base("Tile")
        {
        }

        public int Taken { get; private set; }

        public int GivenBack { get; private set; }

        public Action? OnBack { get; set; }

        public void OnTakenFromPool() => Taken++;

        public void OnGiveBack()
        {
            GivenBack++;
            OnBack?.Invoke();
        }
    }

    private static (HeadlessHost Host, PoolManager Pools, Node Parent) Make()
    {
        var host = new HeadlessHost();
        // With one tile prewarmed, a take straight after a give-back must return the same
        // instance, which two tests rely on. A second take while that tile is out needs another
        // node from the factory.
        host.World.Pools.Register("tile", () => new PooledTile(), prewarm: 1);
        var parent = host.World.SceneLayer.Add(new Node("Rows"));
        host.Step();
        return (host, host.World.Pools, parent);
    }

    [Fact]
    public void ATakenNodeCarriesNothingOfItsPreviousUse()
    {
        var (host, pools, parent) = Make();
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var tile = pools.Take<PooledTile>("tile", parent);
        // All four values differ from the defaults, so a property left unreset would show in the
        // tuple compared after the second take.
        tile.Position = new Vector2(100f, -300f);
        tile.Scale = new Vector2(2f, 3f);
        tile.Rotation = 45f;
        tile.Opacity = 0.2f;
        // Both the endless routine and the one-second tween are still running when the tile goes
        // back two frames later, so the give-back itself has to stop them.
        tile.StartRoutine(Count());
        Tween.Move(tile, new Vector2(500f, 500f), 1f);
        host.StepFrames(2);
        pools.GiveBack(tile);
        var ticksAtGiveBack = ticks;
        host.StepFrames(2);

        Assert.Equal(1, tile.GivenBack);
        Assert.False(tile.ActiveInHierarchy);
        Assert.NotSame(parent, tile.Parent);
        Assert.Equal(ticksAtGiveBack, ticks);
        Assert.Equal(1, pools.FreeCount("tile"));

        var again = pools.Take<PooledTile>("tile", parent);
        host.StepFrames(2);

        Assert.Same(tile, again);
        Assert.Same(parent, again.Parent);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal((Vector2.Zero, Vector2.One, 0f, 1f), (again.Position, again.Scale, again.Rotation, again.Opacity));
        Assert.Equal(0, again.RunningRoutineCount);
        Assert.Equal(0, again.RunningTweenCount);
        Assert.Equal(ticksAtGiveBack, ticks);
        Assert.Equal(2, again.Taken);
        Assert.Equal(1, pools.InUseCount("tile"));
    }

    [Fact]
    public void ADelayedGiveBackHappensOnTheFrameItsTimeIsUp()
    {
        var (host, pools, parent) = Make();
        var tile = pools.Take<PooledTile>("tile", parent);

        pools.GiveBack(tile, 0.5f);
        // Half a second is 30 frames: after 29 the tile must still be in use, and the single step
        // that follows returns it.
        host.StepFrames(29);
        Assert.True(tile.ActiveInHierarchy);
        Assert.Equal(0, tile.GivenBack);
        host.Step();

        Assert.False(tile.ActiveInHierarchy);
        Assert.Equal(1, tile.GivenBack);
        Assert.Equal(0, pools.InUseCount("tile"));
    }

    [Fact]
    public void AnEarlierGiveBackCancelsThePendingOneAndALateOneCannotTakeTheNodeFromItsNextUser()
    {
        var (host, pools, parent) = Make();
        var tile = pools.Take<PooledTile>("tile", parent);
        pools.GiveBack(tile, 0.2f);
        pools.GiveBack(tile);
        // The tile is already free here, so this request must leave nothing pending: it would
        // otherwise fall due after six frames and pull the node from next. The 30 frames below
        // outlast both delays, 12 frames and 6.
        pools.GiveBack(tile, 0.1f);

        var next = pools.Take<PooledTile>("tile", parent);
        host.StepFrames(30);

        Assert.Same(tile, next);
        Assert.True(next.ActiveInHierarchy);
        Assert.Equal(1, next.GivenBack);
        Assert.Equal(1, pools.InUseCount("tile"));
    }

    [Fact]
    public void AGiveBackNotificationMayUseThePoolsWhileDelayedGiveBacksRun()
    {
        var (host, pools, parent) = Make();
        var first = pools.Take<PooledTile>("tile", parent);
        var second = pools.Take<PooledTile>("tile", parent);
        PooledTile? replacement = null;
        // Runs while the manager is handling due give-backs, and changes both the registered pools
        // and the tiles in use. The second tile falls due at the same time and must still come
        // back exactly once.
        first.OnBack = () =>
        {
            pools.Register("effect", () => new Node("Effect"));
            replacement = pools.Take<PooledTile>("tile", parent);
        };

        pools.GiveBack(first, 0.1f);
        pools.GiveBack(second, 0.1f);
        host.StepFrames(7);

        Assert.Equal(1, first.GivenBack);
        Assert.Equal(1, second.GivenBack);
        Assert.NotNull(replacement);
        Assert.True(replacement!.ActiveInHierarchy);
        Assert.True(pools.IsRegistered("effect"));
    }

    [Fact]
    public void AGiveBackOfANodeNoPoolOwnsIsRefusedWithALogLine()
    {
        var (_, pools, parent) = Make();
        var stranger = parent.Add(new Node("Stranger"));
        using (var log = new LogLines())
        {
            pools.GiveBack(stranger);
            Assert.Contains(log.Seen, l => l.Contains("give back of a node no pool owns : Stranger"));
        }

        Assert.True(stranger.ActiveInHierarchy);
    }
}
