using System.Collections.Concurrent;

namespace Keyfall.Engine;

/// <summary>Work handed from other threads (web answers, service callbacks) to run at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public int PendingCount => _pending.Count;

    internal void Pump()
    {
        // Only what was queued before this frame runs now; work queued by it waits a frame.
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Warn("main-thread work failed : " + ex);
            }
        }
    }
}
