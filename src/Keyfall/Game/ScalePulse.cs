using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// Scales a node up to a peak and back to 1, stepped by its owner every frame, so the score and the
/// jewel counter can pulse at every touch without making a tween each time.
/// </summary>
public sealed class ScalePulse
{
    private readonly Node _target;
    private readonly float _peak;
    private readonly float _halfSeconds;
    private readonly Ease _ease;
    private float _elapsed = -1f;

    public ScalePulse(Node target, float peak, float halfSeconds, Ease ease = Ease.Linear)
    {
        _target = target;
        _peak = peak;
        _halfSeconds = halfSeconds;
        _ease = ease;
    }

    public bool IsRunning => _elapsed >= 0f;

    public void Play()
    {
        _elapsed = 0f;
        _target.Scale = Vector2.One;
    }

    public void Step(float deltaTime)
    {
        if (_elapsed < 0f)
        {
            return;
        }
        _elapsed += deltaTime;
        var whole = _halfSeconds * 2f;
        if (_elapsed >= whole)
        {
            _elapsed = -1f;
            _target.Scale = Vector2.One;
            return;
        }
        // Up for the first half, down for the second, the curve applied over the whole pulse.
        var t = Easing.Evaluate(_ease, _elapsed / whole);
        var k = t < 0.5f ? t * 2f : (1f - t) * 2f;
        var scale = 1f + (_peak - 1f) * k;
        _target.Scale = new Vector2(scale, scale);
    }
}
