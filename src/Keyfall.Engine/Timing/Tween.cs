using System.Numerics;

namespace Keyfall.Engine;

public enum TweenProperty
{
    Position,
    Scale,
    Opacity,
    Rotation,
}

/// <summary>What a tween does at its end: stop there, start over from its start value, or run back.</summary>
public enum TweenLoop
{
    None,
    Restart,
    Yoyo,
}

/// <summary>
/// Animates one property of a node from a start value to an end value over a duration. The last
/// step sets exactly the end value. Owned by its node: it dies with it or when it is deactivated.
/// </summary>
public sealed class Tween
{
    private const float TimeEpsilon = 1e-5f;
    private readonly Node _target;
    private readonly TweenProperty _property;
    private Vector2 _to;
    private Vector2 _from;
    private float _elapsed;
    private float _delay;
    private bool _fromTaken;
    private Action? _onComplete;
    private TweenLoop _loop;

    private Tween(Node target, TweenProperty property, Vector2 to, float duration, Ease ease)
    {
        _target = target;
        _property = property;
        _to = to;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
    }

    public float Duration { get; }

    public Ease Ease { get; }

    public bool IsDone { get; private set; }

    /// <summary>The last frame it was stepped in (its start counts); its time runs from the next frame.</summary>
    internal long SteppedFrame { get; set; }

    public static Tween Move(Node target, Vector2 to, float duration, Ease ease = Ease.Linear) => Begin(target, TweenProperty.Position, to, duration, ease);

    public static Tween ScaleTo(Node target, Vector2 to, float duration, Ease ease = Ease.Linear) => Begin(target, TweenProperty.Scale, to, duration, ease);

    public static Tween ScaleTo(Node target, float to, float duration, Ease ease = Ease.Linear) => Begin(target, TweenProperty.Scale, new Vector2(to, to), duration, ease);

    public static Tween Fade(Node target, float to, float duration, Ease ease = Ease.Linear) => Begin(target, TweenProperty.Opacity, new Vector2(to, 0f), duration, ease);

    public static Tween Rotate(Node target, float toDegrees, float duration, Ease ease = Ease.Linear) => Begin(target, TweenProperty.Rotation, new Vector2(toDegrees, 0f), duration, ease);

    /// <summary>Starts from this value instead of the property's value when the tween begins.</summary>
    public Tween From(Vector2 from)
    {
        _from = from;
        _fromTaken = true;
        Apply(from);
        return this;
    }

    public Tween From(float from) => From(new Vector2(from, from));

    public Tween Delay(float seconds)
    {
        _delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs without end, one tween for every round (a looping hint, a pulsing button); it never completes, and stops when killed.</summary>
    public Tween Loop(TweenLoop loop)
    {
        _loop = loop;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Kill() => IsDone = true;

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }
        Apply(_to);
        Finish();
    }

    internal void Step(float deltaTime)
    {
        if (IsDone)
        {
            return;
        }
        if (_delay > 0f)
        {
            _delay -= deltaTime;
            // The same tolerance as the duration, so float sums of frame lengths are not a frame late.
            if (_delay > TimeEpsilon)
            {
                return;
            }
            deltaTime = MathF.Max(0f, -_delay);
            _delay = 0f;
        }
        if (!_fromTaken)
        {
            _from = Read();
            _fromTaken = true;
        }
        _elapsed += deltaTime;
        if (_loop != TweenLoop.None && Duration > 0f)
        {
            while (_elapsed >= Duration - TimeEpsilon)
            {
                _elapsed = MathF.Max(0f, _elapsed - Duration);
                if (_loop == TweenLoop.Yoyo)
                {
                    (_from, _to) = (_to, _from);
                }
            }
        }
        else if (Duration <= 0f || _elapsed >= Duration - TimeEpsilon)
        {
            Apply(_to);
            Finish();
            return;
        }
        var k = Easing.Evaluate(Ease, _elapsed / Duration);
        Apply(_from + (_to - _from) * k);
    }

    private static Tween Begin(Node target, TweenProperty property, Vector2 to, float duration, Ease ease)
    {
        var tween = new Tween(target, property, to, duration, ease);
        if (target.ActiveInHierarchy)
        {
            tween.SteppedFrame = target.World!.Frame.FrameCount;
            target.AddTween(tween);
        }
        else
        {
            // An inactive node cannot animate; it simply takes its end value.
            tween.Apply(to);
            tween.IsDone = true;
        }
        return tween;
    }

    private void Finish()
    {
        IsDone = true;
        _onComplete?.Invoke();
    }

    private Vector2 Read() => _property switch
    {
        TweenProperty.Position => _target.Position,
        TweenProperty.Scale => _target.Scale,
        TweenProperty.Opacity => new Vector2(_target.Opacity, 0f),
        _ => new Vector2(_target.Rotation, 0f),
    };

    private void Apply(Vector2 value)
    {
        switch (_property)
        {
            case TweenProperty.Position:
                _target.Position = value;
                break;
            case TweenProperty.Scale:
                _target.Scale = value;
                break;
            case TweenProperty.Opacity:
                _target.Opacity = value.X;
                break;
            default:
                _target.Rotation = value.X;
                break;
        }
    }
}
