using System.Collections;

namespace Keyfall.Engine;

/// <summary>
/// A piece of work spread over frames, owned by a node. Its first step runs when it is started;
/// it may yield null or <see cref="Wait.Frame"/>, <see cref="Wait.Seconds"/>, <see cref="Wait.Until"/>,
/// another <see cref="IEnumerator"/> (run to its end first) or another <see cref="Routine"/> (waited for).
/// </summary>
public sealed class Routine
{
    private const float TimeEpsilon = 1e-5f;
    private readonly Stack<IEnumerator> _stack = new();
    private float _secondsLeft;
    private Func<bool>? _until;
    private Routine? _awaited;

    internal Routine(IEnumerator body, Node owner)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Node Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>The last frame it was stepped in (its start counts); it steps once a frame.</summary>
    internal long SteppedFrame { get; set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    internal void Step(float deltaTime, bool first)
    {
        if (IsDone)
        {
            return;
        }
        if (!first && !WaitIsOver(deltaTime))
        {
            return;
        }
        Advance();
    }

    private bool WaitIsOver(float deltaTime)
    {
        if (_awaited != null)
        {
            if (!_awaited.IsDone)
            {
                return false;
            }
            _awaited = null;
            return true;
        }
        if (_until != null)
        {
            if (!_until())
            {
                return false;
            }
            _until = null;
            return true;
        }
        if (_secondsLeft > 0f)
        {
            _secondsLeft -= deltaTime;
            if (_secondsLeft > TimeEpsilon)
            {
                return false;
            }
            _secondsLeft = 0f;
        }
        return true;
    }

    private void Advance()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();
            if (IsDone)
            {
                // The step stopped its own routine (it destroyed the routine's owner, say).
                return;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitSeconds wait:
                    _secondsLeft = wait.Duration;
                    if (_secondsLeft <= 0f)
                    {
                        continue;
                    }
                    return;
                case WaitUntil until:
                    if (until.Condition())
                    {
                        continue;
                    }
                    _until = until.Condition;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    _awaited = other;
                    return;
                default:
                    return;
            }
        }
        IsDone = true;
    }
}
