/*
 * Immutable colour value: hex text is unpacked into float components, and the alpha helpers return
 * changed copies, leaving the source untouched.
 */
namespace Keyfall.Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A colour from a "#RRGGBB" or "#RRGGBBAA" text; anything else reads as white.</summary>
    public static Color FromHex(string hex)
    {
        var text = hex.TrimStart('#');
        if ((text.Length != 6 && text.Length != 8) || !uint.TryParse(text, System.Globalization.NumberStyles.HexNumber, null, out var value))
        {
            return White;
        }
        if (text.Length == 6)
        {
            // Six digits carry no alpha, so they move up a byte and gain an opaque one: FF8000
            // becomes FF8000FF, the layout unpacked below.
            value = (value << 8) | 0xFF;
        }
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Scales the existing alpha, so successive fades compound: 0.5 times 0.5 gives 0.25.
    /// </summary>
    public Color MultiplyAlpha(float factor) => this with { A = A * factor };
}
