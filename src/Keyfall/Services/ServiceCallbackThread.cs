using System.Diagnostics;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// The rewarded-video service's own thread: work queued with a delay runs there, in due order, as a
/// real service's answers arrive on a thread that is not the game's. A thread of its own, rather
/// than the shared pool, so a busy pool never holds a reward back.
/// </summary>
public sealed class ServiceCallbackThread
{
    private readonly object _gate = new();
    private readonly List<(long DueTicks, long Order, Action Work)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _order;

    public ServiceCallbackThread(string name)
    {
        var thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Post(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            var due = _clock.ElapsedTicks + (long)(Math.Max(0d, delay.TotalSeconds) * Stopwatch.Frequency);
            _queue.Add((due, _order++, work));
            _queue.Sort(static (a, b) => a.DueTicks != b.DueTicks ? a.DueTicks.CompareTo(b.DueTicks) : a.Order.CompareTo(b.Order));
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.Count > 0)
                    {
                        var wait = _queue[0].DueTicks - _clock.ElapsedTicks;
                        if (wait <= 0)
                        {
                            break;
                        }
                        Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                work = _queue[0].Work;
                _queue.RemoveAt(0);
            }
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Warn("rewarded video service callback failed : " + ex.Message);
            }
        }
    }
}
