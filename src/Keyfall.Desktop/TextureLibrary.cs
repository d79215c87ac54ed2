using System.Diagnostics;
using Keyfall.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Desktop;

/// <summary>
/// Pictures by name from the image folder, loaded once. A name with no picture gets null, and the
/// renderer draws the image's fallback shape instead. Pictures the game names ahead of drawing them
/// are read and decoded on loader threads, and only made into textures on the game thread.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, Task<DecodedPicture?>> _pending = new();
    private readonly List<string> _ready = new();
    private readonly RuntimePictures _runtime;

    public TextureLibrary(GraphicsDevice device, string folder, RuntimePictures runtime)
    {
        _device = device;
        _folder = folder;
        _runtime = runtime;
        Pixel = new Texture2D(device, 1, 1) { Name = PixelName };
        Pixel.SetData(new[] { XnaColor.White });
        RoundedBox = MakeRoundedBox(device, RoundedBoxSize, RoundedBoxRadius);
        RoundedBox.Name = RoundedBoxName;
    }

    /// <summary>The names the made textures carry (pictures carry their own names).</summary>
    public const string PixelName = "<pixel>";
    public const string RoundedBoxName = "<rounded>";

    /// <summary>Bytes of every texture held.</summary>
    public long TextureBytes
    {
        get
        {
            var bytes = BytesOf(Pixel) + BytesOf(RoundedBox);
            foreach (var texture in _textures.Values)
            {
                bytes += texture == null ? 0L : BytesOf(texture);
            }
            return bytes;
        }
    }

    private static long BytesOf(Texture2D texture) => 4L * texture.Width * texture.Height;

    public const int RoundedBoxSize = 128;
    public const int RoundedBoxRadius = 32;

    public Texture2D Pixel { get; }

    /// <summary>A white rounded square for drawing fallback shapes nine-sliced.</summary>
    public Texture2D RoundedBox { get; }

    /// <summary>The texture of a picture, read now if it was not read ahead; null when there is no such picture.</summary>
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
        // Read ahead: wait for the rest of its decoding (it began earlier, on another thread).
        var picture = _pending.Remove(name, out var reading) ? reading.GetAwaiter().GetResult() : Read(name, PathOf(name), RuntimeFile(name));
        var texture = Upload(name, picture);
        _textures[name] = texture;
        return texture;
    }

    /// <summary>Starts reading a picture on a loader thread, so its first draw finds it decoded.</summary>
    public void Prefetch(string name)
    {
        if (_textures.ContainsKey(name) || _pending.ContainsKey(name))
        {
            return;
        }
        _pending[name] = StartReading(name, PathOf(name), RuntimeFile(name));
    }

    // Apart from Prefetch, whose every call would otherwise make the closure: most calls name a picture already known.
    private static Task<DecodedPicture?> StartReading(string name, string? path, byte[]? runtimeFile) =>
        path == null && runtimeFile == null ? Task.FromResult<DecodedPicture?>(null) : Task.Run(() => Read(name, path, runtimeFile));

    /// <summary>Turns pictures decoded ahead into textures, within a time budget per frame; the rest wait for the next frame.</summary>
    public void UploadReady(TimeSpan budget)
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var start = Stopwatch.GetTimestamp();
        _ready.Clear();
        foreach (var (name, reading) in _pending)
        {
            if (reading.IsCompleted)
            {
                _ready.Add(name);
            }
        }
        foreach (var name in _ready)
        {
            if (Stopwatch.GetElapsedTime(start) > budget)
            {
                break;
            }
            Get(name);
        }
    }

    /// <summary>The file of a picture's name; null for names that would leave the image folder and for the game's own pictures.</summary>
    private string? PathOf(string name) => name.Contains("..") || Path.IsPathRooted(name) || _runtime.IsRuntimeName(name) ? null : Path.Combine(_folder, name + ".png");

    /// <summary>The bytes of a picture the game came by while running, else null.</summary>
    private byte[]? RuntimeFile(string name) => _runtime.TryGet(name, out var file) ? file : null;

    /// <summary>Reads and decodes a picture (on any thread); null when there is none or it cannot be read.</summary>
    private static DecodedPicture? Read(string name, string? path, byte[]? runtimeFile)
    {
        var file = runtimeFile;
        if (file == null)
        {
            if (path == null || !File.Exists(path))
            {
                return null;
            }
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn("picture unreadable : " + name + " (" + ex.Message + ")");
                return null;
            }
        }
        try
        {
            if (PngDecoder.TryDecode(file, out var width, out var height, out var pixels))
            {
                return new DecodedPicture(width, height, pixels, null);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // The framework's decoder has the last word on a file this one finds damaged (or cut short).
        }
        return new DecodedPicture(0, 0, null, file);
    }

    /// <summary>Makes the texture on the game thread (the graphics device's thread).</summary>
    private Texture2D? Upload(string name, DecodedPicture? picture)
    {
        if (picture == null)
        {
            return null;
        }
        try
        {
            if (picture.Pixels != null)
            {
                var texture = new Texture2D(_device, picture.Width, picture.Height) { Name = name };
                texture.SetData(picture.Pixels);
                return texture;
            }
            using var stream = new MemoryStream(picture.File!);
            var decoded = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            decoded.Name = name;
            return decoded;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("picture unreadable : " + name + " (" + ex.Message + ")");
            return null;
        }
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

    internal static Texture2D MakeRoundedBox(GraphicsDevice device, int size, int radius)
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

    private sealed record DecodedPicture(int Width, int Height, byte[]? Pixels, byte[]? File);
}
