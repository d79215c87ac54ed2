using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Keyfall.Desktop;

/// <summary>
/// A picture ready to draw: its part of a texture (the whole of one, or a cell of an atlas) and the
/// share of its file's size it is held at, which sliced borders are measured by.
/// </summary>
internal sealed class Picture
{
    public Picture(string name, Texture2D texture, Rectangle source, float scale)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Scale = scale;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public Rectangle Source { get; }

    /// <summary>Pixels held per pixel of the picture's file (1 at full size).</summary>
    public float Scale { get; }

    /// <summary>The frame it was last drawn in, for releasing what no screen shows.</summary>
    public long LastDrawn { get; set; }

    /// <summary>Whether the picture has a texture of its own, which releasing it frees (an atlas's cells share one).</summary>
    public bool OwnsTexture { get; init; } = true;

    public long Bytes => OwnsTexture ? 4L * Texture.Width * Texture.Height : 0L;
}
