namespace Keyfall.Engine;

/// <summary>One thing the headless renderer was asked to draw, in canvas space.</summary>
public readonly record struct DrawRecord(Node Node, RectF CanvasRect, string? Sprite, string? Text, Color Color);
