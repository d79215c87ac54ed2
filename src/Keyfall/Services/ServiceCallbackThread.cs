using System.Diagnostics;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// The rewarded-video service's own thread: work queued with a delay runs there, in due order, as a
/// real service's answers arrive on a thread that is not the game's. A thread of its own, rather
/// than the shared pool, so a busy pool never holds a reward back. The thread lives while work is
/// queued and ends when the queue is empty, so a finished game leaves no thread (and no world it holds).
/// </summary>
public sealed class ServiceCallbackThread
{
    private readonly object _gate = new();
    private readonly List<(long DueTicks, long Order, Action Work)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _name;
    private long _order;
    private bool _running;

    public ServiceCallbackThread(string name)
    {
        _name = name;
    }

    public void Post(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            var due = _clock.ElapsedTicks + (long)(Math.Max(0d, delay.TotalSeconds) * Stopwatch.Frequency);
            _queue.Add((due, _order++, work));
            _queue.Sort(static (a, b) => a.DueTicks != b.DueTicks ? a.DueTicks.CompareTo(b.DueTicks) : a.Order.CompareTo(b.Order));
            if (_running)
            {
                Monitor.Pulse(_gate);
            }
            else
            {
                _running = true;
                new Thread(Run) { IsBackground = true, Name = _name }.Start();
            }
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
                    if (_queue.Count == 0)
                    {
                        _running = false;
                        return;
                    }
                    var wait = _queue[0].DueTicks - _clock.ElapsedTicks;
                    if (wait <= 0)
                    {
                        break;
                    }
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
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
