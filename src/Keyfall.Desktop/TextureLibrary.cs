using Keyfall.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Desktop;

/// <summary>
/// Pictures by name from the image folder, loaded once. A name with no picture gets null, and the
/// renderer draws the image's fallback shape instead.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public TextureLibrary(GraphicsDevice device, string folder)
    {
        _device = device;
        _folder = folder;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData(new[] { XnaColor.White });
        RoundedBox = MakeRoundedBox(device, RoundedBoxSize, RoundedBoxRadius);
    }

    public const int RoundedBoxSize = 128;
    public const int RoundedBoxRadius = 32;

    public Texture2D Pixel { get; }

    /// <summary>A white rounded square for drawing fallback shapes nine-sliced.</summary>
    public Texture2D RoundedBox { get; }

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (_textures.TryGetValue(name, out var cached))
        {
            return cached;
        }
        Texture2D? texture = null;
        if (!name.Contains("..") && !Path.IsPathRooted(name))
        {
            var path = Path.Combine(_folder, name + ".png");
            if (File.Exists(path))
            {
                try
                {
                    using var stream = File.OpenRead(path);
                    texture = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
                {
                    Log.Warn("picture unreadable : " + name + " (" + ex.Message + ")");
                }
            }
        }
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            texture?.Dispose();
        }
        Pixel.Dispose();
        RoundedBox.Dispose();
    }

    private static Texture2D MakeRoundedBox(GraphicsDevice device, int size, int radius)
    {
        var data = new XnaColor[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                data[y * size + x] = XnaColor.White * coverage;
            }
        }
        var texture = new Texture2D(device, size, size);
        texture.SetData(data);
        return texture;
    }
}
