using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A level from 0 to 1 set by touching or dragging along a track: the track's filled part and a knob
/// show it. The level moves in steps, so a press lands on a round value.
/// </summary>
public class Slider : Image
{
    private readonly Image _fill;
    private readonly Image _knob;
    private float _value;

    public Slider(string name, Vector2 size) : base(name)
    {
        Size = size;
        HitTestable = true;
        CornerRadius = size.Y / 2f;
        _fill = Add(new Image("Fill") { Pivot = new Vector2(0f, 0.5f), CornerRadius = size.Y / 2f });
        _knob = Add(new Image("Knob") { Size = new Vector2(size.Y * 2f, size.Y * 2f), CornerRadius = size.Y });
        Show();
    }

    /// <summary>The filled part of the track.</summary>
    public Image Fill => _fill;

    /// <summary>The round handle at the level.</summary>
    public Image Knob => _knob;

    /// <summary>The size of one step (0.1 by default); 0 for a level that moves freely.</summary>
    public float Step { get; set; } = 0.1f;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var level = Snap(value);
            if (level == _value)
            {
                return;
            }
            _value = level;
            Show();
            ValueChanged?.Invoke(level);
        }
    }

    /// <summary>Sets the level without telling the listeners (showing a stored value).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Snap(value);
        Show();
    }

    public override void OnPointerDown(PointerEvent e) => MoveTo(e);

    public override void OnPointerDrag(PointerEvent e) => MoveTo(e);

    private void MoveTo(PointerEvent e)
    {
        if (!Interactable || !Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            return;
        }
        var local = Vector2.Transform(e.CanvasPosition, inverse);
        var rect = LocalRect;
        Value = (local.X - rect.X) / rect.Width;
    }

    private float Snap(float value)
    {
        if (!float.IsFinite(value))
        {
            return _value;
        }
        value = Math.Clamp(value, 0f, 1f);
        return Step > 0f ? MathF.Round(value / Step) * Step : value;
    }

    private void Show()
    {
        var width = EffectiveSize.X;
        _fill.Size = new Vector2(MathF.Max(EffectiveSize.Y, width * _value), EffectiveSize.Y);
        _fill.Position = new Vector2(-width / 2f, 0f);
        _fill.SetActive(_value > 0f);
        _knob.Position = new Vector2(-width / 2f + width * _value, 0f);
    }
}
