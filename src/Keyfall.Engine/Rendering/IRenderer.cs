using System.Numerics;

namespace Keyfall.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageMode
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>
    /// A screen's background: the picture covers the whole window, keeping its proportions, so a window of
    /// another shape than the canvas shows the background in its margins instead of bars. Where the window
    /// has the canvas's shape this is the canvas.
    /// </summary>
    Cover,
}

/// <summary>One picture to draw: the sprite's name and how it fills a rectangle.</summary>
public readonly record struct ImageDraw(string? Sprite, Color Tint, ImageMode Mode, float SliceBorder, Color FallbackColor, float CornerRadius);

/// <summary>One text to draw inside a rectangle; with <c>Wrap</c> a text too wide for it runs on to further lines.</summary>
public readonly record struct TextDraw(string Text, string Font, float Size, Color Color, TextAlign Align, TextVerticalAlign VerticalAlign, Color OutlineColor, float OutlineWidth, bool Wrap = false);

/// <summary>
/// What the engine draws with. Rectangles are in the node's local space (origin at its pivot, y up);
/// <c>world</c> maps them to canvas space (origin at the canvas centre, y up).
/// </summary>
public interface IRenderer
{
    void DrawImage(Node node, in Matrix3x2 world, in RectF localRect, in ImageDraw image);

    void DrawText(Node node, in Matrix3x2 world, in RectF localRect, in TextDraw text);

    /// <summary>Limits drawing to a canvas-space rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(in RectF canvasRect);

    void PopClip();

    /// <summary>Width and height of a text in canvas units.</summary>
    Vector2 MeasureText(string text, string font, float size);
}
