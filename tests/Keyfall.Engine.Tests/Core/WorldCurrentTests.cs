namespace Keyfall.Engine.Tests;

public sealed class WorldCurrentTests
{
    private static readonly WorldLocal<int> Marked = new(static () => 0);

    [Fact]
    public async Task CodeStartedInAWorldKeepsThatWorldAfterAnotherThreadMadeANewerOne()
    {
        var mine = new HeadlessHost().World;
        Marked.Value = 7;
        World? newer = null;
        var maker = new Thread(() => newer = new HeadlessHost().World);
        maker.Start();
        maker.Join();
        Assert.NotSame(mine, newer);

        // A task on the pool (a service answer, a loader) and a continuation on another thread.
        Assert.Same(mine, await Task.Run(static () => World.Current));
        Assert.Equal(7, await Task.Run(static () => Marked.Value));
        await Task.Yield();
        Assert.Same(mine, World.Current);
        Assert.Equal(0, Marked.In(newer!));
    }
}
