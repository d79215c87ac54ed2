using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Many small pictures drifting across an area, each swaying a little and coming round again at the far
/// side: snow falling over the Christmas lobby, notes rising on the title.
/// </summary>
public sealed class Drift : Node
{
    private readonly Image[] _pieces;
    private readonly float[] _speed;
    private readonly float[] _sway;
    private readonly float[] _phase;
    private readonly float[] _baseX;
    private readonly float _direction;

    /// <param name="upward">Rising instead of falling.</param>
    public Drift(string name, string sprite, int count, Vector2 area, float speed, float size, bool upward = false, int seed = 7) : base(name)
    {
        Size = area;
        _direction = upward ? 1f : -1f;
        _pieces = new Image[count];
        _speed = new float[count];
        _sway = new float[count];
        _phase = new float[count];
        _baseX = new float[count];
        // A fixed seed: the drift looks the same every run and takes nothing from the game's randomness.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var scale = 0.5f + (float)random.NextDouble() * 0.8f;
            _speed[i] = speed * (0.6f + (float)random.NextDouble() * 0.8f);
            _sway[i] = 6f + (float)random.NextDouble() * 16f;
            _phase[i] = (float)random.NextDouble() * MathF.Tau;
            _baseX[i] = ((float)random.NextDouble() - 0.5f) * area.X;
            _pieces[i] = Add(new Image("Piece" + i, sprite)
            {
                Size = new Vector2(size * scale, size * scale),
                Position = new Vector2(_baseX[i], ((float)random.NextDouble() - 0.5f) * area.Y),
                Opacity = 0.55f + 0.45f * scale / 1.3f,
                FallbackColor = Color.Clear,
            });
        }
    }

    protected override void Update()
    {
        var dt = World!.Frame.DeltaTime;
        var time = (float)World.Frame.Time;
        var half = Size.Y / 2f + 40f;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            var y = piece.Position.Y + _direction * _speed[i] * dt;
            if (y > half)
            {
                y -= half * 2f;
            }
            else if (y < -half)
            {
                y += half * 2f;
            }
            piece.Position = new Vector2(_baseX[i] + _sway[i] * MathF.Sin(time * 0.9f + _phase[i]), y);
            piece.Rotation = 20f * MathF.Sin(time * 0.5f + _phase[i]);
        }
    }
}
