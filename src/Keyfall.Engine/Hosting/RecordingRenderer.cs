using System.Numerics;

namespace Keyfall.Engine;

/// <summary>
/// The headless host's renderer: it keeps a list of what a frame drew, with canvas rectangles,
/// so a test can ask what is visible and where. Text is measured with a fixed advance per character.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly Stack<RectF> _clips = new();

    public List<DrawRecord> Frame { get; } = new();

    public void BeginFrame()
    {
        Frame.Clear();
        _clips.Clear();
    }

    public void DrawImage(Node node, in Matrix3x2 world, in RectF localRect, in ImageDraw image)
    {
        Record(node, localRect.Transform(world), image.Sprite, null, image.Tint);
    }

    public void DrawText(Node node, in Matrix3x2 world, in RectF localRect, in TextDraw text)
    {
        Record(node, localRect.Transform(world), null, text.Text, text.Color);
    }

    public void PushClip(in RectF canvasRect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(canvasRect) : canvasRect);

    public void PopClip() => _clips.Pop();

    public Vector2 MeasureText(string text, string font, float size) => new(text.Length * size * 0.55f, size * 1.2f);

    private void Record(Node node, RectF rect, string? sprite, string? text, Color color)
    {
        if (_clips.Count > 0)
        {
            // A text without a box is a point at its pivot: clipped away when the point is outside.
            var clip = _clips.Peek();
            var inside = rect.Width > 0f || rect.Height > 0f ? clip.Overlaps(rect) : clip.Contains(new Vector2(rect.X, rect.Y));
            if (!inside)
            {
                return;
            }
        }
        Frame.Add(new DrawRecord(node, rect, sprite, text, color));
    }
}
