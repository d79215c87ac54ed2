using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Placed on a picture, keeps it gently alive while it shows: a slow float up and down, a breath in its
/// height and, now and then, a little hop. Moves only its own offset from where the picture was put.
/// </summary>
public sealed class IdleMotion : Node
{
    private Vector2 _rest;
    private Vector2 _restScale;
    private bool _started;

    public IdleMotion() : base("IdleMotion")
    {
    }

    /// <summary>Canvas units of the float.</summary>
    public float Float { get; set; } = 6f;

    /// <summary>Share of the height the breath adds.</summary>
    public float Breath { get; set; } = 0.03f;

    /// <summary>Seconds of one float and breath.</summary>
    public float Period { get; set; } = 2.4f;

    /// <summary>Seconds between hops (0 for none).</summary>
    public float HopEvery { get; set; }

    /// <summary>Canvas units of a hop.</summary>
    public float HopHeight { get; set; } = 18f;

    protected override void Start()
    {
        if (Parent == null)
        {
            return;
        }
        _rest = Parent.Position;
        _restScale = Parent.Scale;
        _started = true;
    }

    protected override void OnDisable()
    {
        if (_started && Parent != null)
        {
            Parent.Position = _rest;
            Parent.Scale = _restScale;
        }
    }

    protected override void Update()
    {
        if (!_started || Parent == null)
        {
            return;
        }
        var time = (float)World!.Frame.Time;
        var phase = time / Period * MathF.Tau;
        var y = Float * MathF.Sin(phase);
        if (HopEvery > 0f)
        {
            // A quick arc in the first 0.4 s of each hop period.
            var intoHop = time % HopEvery;
            if (intoHop < 0.4f)
            {
                y += HopHeight * MathF.Sin(intoHop / 0.4f * MathF.PI);
            }
        }
        var breath = 1f + Breath * (0.5f + 0.5f * MathF.Sin(phase * 2f));
        Parent.Position = _rest + new Vector2(0f, y);
        Parent.Scale = new Vector2(_restScale.X / MathF.Sqrt(breath), _restScale.Y * breath);
    }
}
