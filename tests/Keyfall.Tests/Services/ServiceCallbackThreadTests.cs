/*
 * Checks that ServiceCallbackThread runs work in the order it was posted, lets its thread end once
 * the queue is empty, and still runs work posted after that.
 */
using Keyfall.Services;

namespace Keyfall.Tests.Services;

public class ServiceCallbackThreadTests
{
    [Fact]
    public void Work_runs_in_order_and_the_thread_ends_with_the_queue()
    {
        var callbacks = new ServiceCallbackThread("test callbacks");
        var order = new List<int>();
        Thread? worker = null;
        using var done = new ManualResetEventSlim();
        callbacks.Post(TimeSpan.Zero, () => order.Add(1));
        callbacks.Post(TimeSpan.Zero, () => order.Add(2));
        // The last item stores its thread before setting done, so the list and the worker are both
        // ready when the wait returns.
        callbacks.Post(TimeSpan.Zero, () =>
        {
            order.Add(3);
            worker = Thread.CurrentThread;
            done.Set();
        });
        Assert.True(done.Wait(5000, TestContext.Current.CancellationToken), "the work did not run");
        Assert.Equal(new[] { 1, 2, 3 }, order);

        // A thread kept for ever would keep a finished game's world alive through its last answer.
        Assert.True(worker!.Join(5000), "the callback thread outlived its queue");

        // A new event is needed, because done is already set and would pass at once.
        using var again = new ManualResetEventSlim();
        callbacks.Post(TimeSpan.Zero, again.Set);
        Assert.True(again.Wait(5000, TestContext.Current.CancellationToken), "work posted after the thread ended did not run");
    }
}
