using System.Numerics;

namespace Keyfall.Engine;

/// <summary>A text in a rectangle, in one of the fonts the host knows by name.</summary>
public class Label : Node
{
    public const string DefaultFont = "Text";
    private string _text;
    private List<string>? _prepared;

    public Label(string name = "", string text = "") : base(name)
    {
        _text = text;
    }

    /// <summary>The text; a number in it makes the host ready every digit of the label's font and size (see <see cref="World.WantDigits"/>).</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (World != null && HasDigit(value) && !HasDigit(_text))
            {
                World.WantDigits(Font, FontSize);
            }
            _text = value;
        }
    }

    /// <summary>The font family's name: "Text" (the language's chain) or "Display" (titles and numbers).</summary>
    public string Font { get; set; } = DefaultFont;

    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>A text wider than the box breaks into lines instead of shrinking; it shrinks only when the lines overflow the box's height.</summary>
    public bool Wrap { get; set; }

    /// <summary>Names a text this label will show later, so the host can make its glyphs ahead (at once, or when the label joins the world).</summary>
    public void Prepare(string text)
    {
        if (World != null)
        {
            World.WantText(Font, FontSize, text);
            return;
        }
        (_prepared ??= new List<string>()).Add(text);
    }

    /// <summary>A label that joins with a number, or empty (a place a count or a score is written into later), names its digits ahead.</summary>
    private protected override void JoinedWorld(World world)
    {
        if (_text.Length == 0 || HasDigit(_text))
        {
            world.WantDigits(Font, FontSize);
        }
        if (_prepared != null)
        {
            foreach (var text in _prepared)
            {
                world.WantText(Font, FontSize, text);
            }
            _prepared = null;
        }
    }

    /// <summary>Whether a text holds a digit (a plain loop: it runs for every text drawn, and allocates nothing).</summary>
    public static bool HasDigit(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9')
            {
                return true;
            }
        }
        return false;
    }

    public override void Draw(IRenderer renderer, in Matrix3x2 world, float opacity)
    {
        if (Text.Length == 0)
        {
            return;
        }
        var color = Color.MultiplyAlpha(opacity);
        if (color.A <= 0.001f)
        {
            return;
        }
        var rect = EffectiveSize == Vector2.Zero ? new RectF(0f, 0f, 0f, 0f) : LocalRect;
        renderer.DrawText(this, world, rect, new TextDraw(Text, Font, FontSize, color, Align, VerticalAlign, OutlineColor.MultiplyAlpha(opacity), OutlineWidth, Wrap));
    }
}
