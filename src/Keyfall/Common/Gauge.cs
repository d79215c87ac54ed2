using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>A horizontal filled bar (a filled image): <see cref="Fill"/> from 0 to 1 sets how much of it shows.</summary>
public sealed class Gauge : Node
{
    private readonly Image _fill;
    private float _value = 1f;

    public Gauge(string name, Vector2 size, Color back, Color fill) : base(name)
    {
        Size = size;
        Add(new Image("Back") { Size = size, FallbackColor = back, CornerRadius = size.Y / 2f });
        _fill = Add(new Image("Fill") { Size = size, Pivot = new Vector2(0f, 0.5f), Position = new Vector2(-size.X / 2f, 0f), FallbackColor = fill, CornerRadius = size.Y / 2f });
    }

    public float Fill
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            _fill.Scale = new Vector2(_value, 1f);
        }
    }
}
