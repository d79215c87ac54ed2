using System.Runtime.CompilerServices;
using Keyfall.Services;

namespace Keyfall.Tests.Services;

public class ServiceCallbackThreadTests
{
    [Fact]
    public void Work_runs_in_due_order_and_nothing_it_held_outlives_it()
    {
        var callbacks = new ServiceCallbackThread("test callbacks");
        var order = new List<int>();
        using var done = new ManualResetEventSlim();
        callbacks.Post(TimeSpan.FromMilliseconds(40), () => order.Add(2));
        callbacks.Post(TimeSpan.Zero, () => order.Add(1));
        callbacks.Post(TimeSpan.FromMilliseconds(40), () =>
        {
            order.Add(3);
            done.Set();
        });
        Assert.True(done.Wait(5000, TestContext.Current.CancellationToken), "the work did not run");
        Assert.Equal(new[] { 1, 2, 3 }, order);

        // A finished game's world must not stay alive through the last answer its service gave.
        var held = PostHolding(callbacks);
        for (var tries = 0; tries < 100 && IsAlive(held); tries++)
        {
            Thread.Sleep(20);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(IsAlive(held), "the callback thread still holds its last work");
    }

    // Asked in a method of its own: a target taken out in the test's frame would stay alive there.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<object> held) => held.TryGetTarget(out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> PostHolding(ServiceCallbackThread callbacks)
    {
        var world = new object();
        using var ran = new ManualResetEventSlim();
        callbacks.Post(TimeSpan.Zero, () =>
        {
            GC.KeepAlive(world);
            ran.Set();
        });
        Assert.True(ran.Wait(5000, TestContext.Current.CancellationToken), "the work did not run");
        return new WeakReference<object>(world);
    }
}
