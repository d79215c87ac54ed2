using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// A picture from the image folder, tinted. Until a picture exists the image draws itself as a
/// rounded rectangle of its fallback colour, so screens work before their art does.
/// </summary>
public class Image : Node
{
    private string? _sprite;

    public Image(string name = "", string? sprite = null) : base(name)
    {
        Sprite = sprite;
    }

    /// <summary>The picture's name: a path below the image folder without extension, such as "ui/button".</summary>
    public string? Sprite
    {
        get => _sprite;
        set
        {
            if (value != _sprite)
            {
                _sprite = value;
                World?.WantPicture(value);
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    public ImageMode Mode { get; set; }

    /// <summary>Border of a sliced picture in canvas units.</summary>
    public float SliceBorder { get; set; } = 24f;

    public Color FallbackColor { get; set; } = new(0.85f, 0.85f, 0.9f);

    public float CornerRadius { get; set; }

    /// <summary>The picture this frame shows (a pressed button shows its pressed picture).</summary>
    private protected virtual string? ShownSprite => _sprite;

    private protected override void JoinedWorld(World world) => world.WantPicture(_sprite);

    public override void Draw(IRenderer renderer, in Matrix3x2 world, float opacity)
    {
        if (EffectiveSize == Vector2.Zero)
        {
            return;
        }
        var tint = Color.MultiplyAlpha(opacity);
        if (tint.A <= 0.001f)
        {
            return;
        }
        renderer.DrawImage(this, world, LocalRect, new ImageDraw(ShownSprite, tint, Mode, SliceBorder, FallbackColor.MultiplyAlpha(opacity * Color.A), CornerRadius));
    }
}
