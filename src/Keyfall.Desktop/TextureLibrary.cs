using System.Diagnostics;
using Keyfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Desktop;

/// <summary>
/// Pictures by name from the image folder. Each is read and decoded on a loader thread, shrunk there
/// to the size the window draws it (the art is made for a large screen), and only made into a texture
/// on the game thread. A picture still being read is not drawn yet rather than waited for; the game
/// hears how many the last frame left out (see
/// <see cref="World.ContentLoading"/>), so a screen change can keep its cover up until they are in.
/// A name with no picture gets the renderer's fallback shape. Large pictures no screen has drawn for a
/// while are released, and read again when a screen shows them; when the window grows, pictures held
/// smaller than it now needs are read again at the larger size. The small pictures of the interface
/// (the ui folder) and the fallback shapes are packed onto atlas pages at start, so a screen full of
/// buttons and icons draws them from one texture.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    /// <summary>Pixels per canvas unit the art is made at (see assets/images/README.md).</summary>
    public const float ArtPixelsPerUnit = 2f;
    public const int RoundedBoxSize = 128;
    public const int RoundedBoxRadius = 32;
    public const string PixelName = "<pixel>";
    public const string RoundedBoxName = "<rounded>";

    /// <summary>A picture this large that no frame drew for this many frames is released.</summary>
    private const long ReleaseFromBytes = 256 * 1024;
    private const int ReleaseAfterFrames = 600;

    /// <summary>The folder of the interface's pictures, and the largest of them that go onto the atlas (at their file's size).</summary>
    private const string AtlasFolder = "ui/";
    private const int AtlasLargest = 512;

    private readonly GraphicsDevice _device;
    private readonly string _folder;
    private readonly Dictionary<string, Picture?> _pictures = new();
    private readonly Dictionary<string, Task<DecodedPicture?>> _pending = new();
    private readonly List<string> _names = new();
    private readonly RuntimePictures _runtime;
    private readonly List<Texture2D> _atlasPages = new();
    private readonly Picture _ownPixel;
    private readonly Picture _ownRoundedBox;
    private Task<PictureAtlas>? _atlasBuild;
    private float _scale;
    private long _frame;
    private long _frameStart;
    private TimeSpan _uploadBudget;
    private int _madeThisFrame;

    /// <param name="pixelsPerUnit">The window's pixels per canvas unit, which pictures are first read for.</param>
    /// <param name="runtime">Pictures the game came by while running (held at their own size: they are not the game's art).</param>
    public TextureLibrary(GraphicsDevice device, string folder, float pixelsPerUnit, RuntimePictures runtime)
    {
        _device = device;
        _folder = folder;
        _runtime = runtime;
        _scale = ScaleFor(pixelsPerUnit);
        var pixel = new Texture2D(device, 1, 1) { Name = PixelName };
        pixel.SetData(new[] { XnaColor.White });
        _ownPixel = Pixel = new Picture(PixelName, pixel, new Rectangle(0, 0, 1, 1), 1f);
        var box = MakeRoundedBox(device, RoundedBoxSize, RoundedBoxRadius);
        box.Name = RoundedBoxName;
        _ownRoundedBox = RoundedBox = new Picture(RoundedBoxName, box, new Rectangle(0, 0, RoundedBoxSize, RoundedBoxSize), 1f);
        _atlasBuild = StartAtlas(_scale);
    }

    /// <summary>A white pixel, for plain rectangles.</summary>
    public Picture Pixel { get; private set; }

    /// <summary>A white rounded square for drawing fallback shapes nine-sliced.</summary>
    public Picture RoundedBox { get; private set; }

    /// <summary>Pictures the frame drawn last had to leave out because they were still being read.</summary>
    public int PicturesLeftOut { get; private set; }

    /// <summary>Pictures made into textures since start.</summary>
    public long PicturesMade { get; private set; }

    /// <summary>Bytes of every texture held.</summary>
    public long TextureBytes
    {
        get
        {
            var bytes = _ownPixel.Bytes + _ownRoundedBox.Bytes;
            foreach (var page in _atlasPages)
            {
                bytes += 4L * page.Width * page.Height;
            }
            foreach (var picture in _pictures.Values)
            {
                bytes += picture?.Bytes ?? 0L;
            }
            return bytes;
        }
    }

    /// <summary>
    /// The picture to draw this frame. Null with <paramref name="loading"/> set while it is still being
    /// read (draw nothing yet); null without it when there is no such picture (draw the fallback shape).
    /// </summary>
    public Picture? Get(string? name, out bool loading)
    {
        loading = false;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (_pictures.TryGetValue(name, out var known))
        {
            if (known != null)
            {
                known.LastDrawn = _frame;
            }
            return known;
        }
        if (_atlasBuild != null && IsAtlasName(name))
        {
            // Its atlas is still being packed.
            loading = true;
            PicturesLeftOut++;
            return null;
        }
        Prefetch(name);
        var reading = _pending[name];
        if (!reading.IsCompleted)
        {
            loading = true;
            PicturesLeftOut++;
            return null;
        }
        if (_madeThisFrame > 0 && Stopwatch.GetElapsedTime(_frameStart) > _uploadBudget)
        {
            // Read, but the frame has made its share of textures: it is made first thing next frame.
            loading = true;
            PicturesLeftOut++;
            return null;
        }
        var picture = Finish(name);
        if (picture != null)
        {
            picture.LastDrawn = _frame;
        }
        return picture;
    }

    /// <summary>Starts reading a picture on a loader thread, so it is in before it is drawn.</summary>
    public void Prefetch(string name)
    {
        if (_pictures.ContainsKey(name) || _pending.ContainsKey(name) || (_atlasBuild != null && IsAtlasName(name)))
        {
            return;
        }
        _pending[name] = StartReading(name, _scale);
    }

    /// <summary>
    /// Once a frame, before drawing: follows the window's size (pictures held smaller than it now needs
    /// are read again), releases large pictures no frame has drawn for a while, and makes textures of
    /// pictures read ahead within a time budget; the rest wait for the next frame. A picture the frame
    /// draws is made within the same budget (at least one a frame); one past it is left out for a frame.
    /// </summary>
    public void BeginFrame(float pixelsPerUnit, TimeSpan uploadBudget)
    {
        _frame++;
        _frameStart = Stopwatch.GetTimestamp();
        _uploadBudget = uploadBudget;
        _madeThisFrame = 0;
        PicturesLeftOut = 0;
        Follow(pixelsPerUnit);
        if (_frame % 60 == 0)
        {
            ReleaseUnused();
        }
        if (_atlasBuild is { IsCompleted: true } built)
        {
            _atlasBuild = null;
            InstallAtlas(built.GetAwaiter().GetResult());
        }
        if (_pending.Count == 0)
        {
            return;
        }
        _names.Clear();
        foreach (var (name, reading) in _pending)
        {
            if (reading.IsCompleted)
            {
                _names.Add(name);
            }
        }
        foreach (var name in _names)
        {
            if (Stopwatch.GetElapsedTime(_frameStart) > uploadBudget)
            {
                break;
            }
            Finish(name);
        }
    }

    /// <summary>
    /// At start-up, before the first frame: waits (at most <paramref name="limit"/>) for the atlas and the
    /// pictures named so far to be read, and makes their textures, so the first frames only draw.
    /// </summary>
    public void MakeReadAhead(float pixelsPerUnit, TimeSpan limit)
    {
        var waiting = new List<Task>(_pending.Values);
        if (_atlasBuild != null)
        {
            waiting.Add(_atlasBuild);
        }
        try
        {
            Task.WaitAll(waiting.ToArray(), limit);
        }
        catch (AggregateException)
        {
            // A reading that failed is reported where its picture is made, as in any frame.
        }
        BeginFrame(pixelsPerUnit, limit);
    }

    /// <summary>The share of their files' size pictures are read at for a window: in eighths, never above the file's own.</summary>
    internal static float ScaleFor(float pixelsPerUnit) => Math.Clamp(MathF.Ceiling(pixelsPerUnit / ArtPixelsPerUnit * 8f - 1e-3f) / 8f, 1f / 8f, 1f);

    private void Follow(float pixelsPerUnit)
    {
        var scale = ScaleFor(pixelsPerUnit);
        if (scale <= _scale)
        {
            // A smaller window draws the pictures it has from their larger textures, as well as ever.
            return;
        }
        _scale = scale;
        _atlasBuild = StartAtlas(scale);
        _names.Clear();
        foreach (var (name, picture) in _pictures)
        {
            if (picture is { OwnsTexture: true } && picture.Scale < scale - 1e-3f && !_pending.ContainsKey(name) && !_runtime.IsRuntimeName(name) && !IsAtlasName(name))
            {
                _names.Add(name);
            }
        }
        foreach (var name in _names)
        {
            // The picture held stays in use until the larger one is in.
            _pending[name] = StartReading(name, scale);
        }
    }

    private void ReleaseUnused()
    {
        _names.Clear();
        foreach (var (name, picture) in _pictures)
        {
            if (picture != null && picture.Bytes >= ReleaseFromBytes && _frame - picture.LastDrawn > ReleaseAfterFrames && !_pending.ContainsKey(name))
            {
                _names.Add(name);
            }
        }
        foreach (var name in _names)
        {
            _pictures[name]!.Texture.Dispose();
            _pictures.Remove(name);
        }
    }

    private static bool IsAtlasName(string name) => name.StartsWith(AtlasFolder, StringComparison.Ordinal);

    /// <summary>Reads the interface's small pictures and the fallback shapes and packs them, on a loader thread.</summary>
    private Task<PictureAtlas> StartAtlas(float scale)
    {
        var folder = Path.Combine(_folder, AtlasFolder);
        return Task.Run(() =>
        {
            var entries = new List<PictureAtlas.Entry>
            {
                new(PixelName, 1, 1, new byte[] { 255, 255, 255, 255 }, 1f),
                new(RoundedBoxName, RoundedBoxSize, RoundedBoxSize, RoundedBoxPixels(RoundedBoxSize, RoundedBoxRadius), 1f),
            };
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : Array.Empty<string>();
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = AtlasFolder + Path.GetFileNameWithoutExtension(file);
                if (Read(name, file, scale) is { Pixels: { } pixels } picture && picture.Width <= AtlasLargest * picture.Scale && picture.Height <= AtlasLargest * picture.Scale)
                {
                    entries.Add(new PictureAtlas.Entry(name, picture.Width, picture.Height, pixels, picture.Scale));
                }
            }
            return PictureAtlas.Pack(entries, PageSizeFor(entries));
        });
    }

    /// <summary>The smallest square page, a power of two from 256 to 2048 pixels, that holds all the pictures with room for packing.</summary>
    private static int PageSizeFor(List<PictureAtlas.Entry> entries)
    {
        var area = 0L;
        foreach (var entry in entries)
        {
            area += (long)(entry.Width + 2 * PictureAtlas.Gap) * (entry.Height + 2 * PictureAtlas.Gap);
        }
        var size = 256;
        while (size < 2048 && (long)size * size < area * 3 / 2)
        {
            size *= 2;
        }
        return size;
    }

    /// <summary>Makes the atlas's pages into textures and its cells into pictures, in place of any held before.</summary>
    private void InstallAtlas(PictureAtlas atlas)
    {
        var old = _atlasPages.ToArray();
        _atlasPages.Clear();
        foreach (var page in atlas.Pages)
        {
            var texture = new Texture2D(_device, page.Size, page.Size) { Name = "<atlas>" };
            texture.SetData(page.Pixels);
            _atlasPages.Add(texture);
        }
        foreach (var (name, cell) in atlas.Cells)
        {
            var picture = new Picture(name, _atlasPages[cell.Page], new Rectangle(cell.X, cell.Y, cell.Width, cell.Height), cell.Scale) { OwnsTexture = false };
            switch (name)
            {
                case PixelName:
                    Pixel = picture;
                    break;
                case RoundedBoxName:
                    RoundedBox = picture;
                    break;
                default:
                    _pictures[name] = picture;
                    break;
            }
        }
        foreach (var page in old)
        {
            page.Dispose();
        }
        PicturesMade += atlas.Cells.Count;
    }

    /// <summary>Makes the texture of a picture read ahead (waiting for the rest of its reading if need be), in place of any it had.</summary>
    private Picture? Finish(string name)
    {
        var reading = _pending[name];
        _pending.Remove(name);
        var picture = Upload(name, reading.GetAwaiter().GetResult());
        _madeThisFrame++;
        if (_pictures.TryGetValue(name, out var old) && old != null)
        {
            if (picture == null)
            {
                // A larger copy that failed to read leaves the smaller one in place.
                return old;
            }
            old.Texture.Dispose();
        }
        _pictures[name] = picture;
        return picture;
    }

    // Apart from Prefetch, whose every call would otherwise make the closure: most calls name a picture already known.
    private Task<DecodedPicture?> StartReading(string name, float scale)
    {
        if (_runtime.TryGet(name, out var runtimeFile))
        {
            return Task.Run<DecodedPicture?>(() => Decode(runtimeFile, 1f));
        }
        var path = PathOf(name);
        return path == null ? Task.FromResult<DecodedPicture?>(null) : Task.Run(() => Read(name, path, scale));
    }

    /// <summary>The file of a picture's name; null for names that would leave the image folder and for the game's own pictures.</summary>
    private string? PathOf(string name) => name.Contains("..") || Path.IsPathRooted(name) || _runtime.IsRuntimeName(name) ? null : Path.Combine(_folder, name + ".png");

    /// <summary>Reads, decodes and shrinks a picture (on any thread); null when there is none or it cannot be read.</summary>
    private static DecodedPicture? Read(string name, string path, float scale)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("picture unreadable : " + name + " (" + ex.Message + ")");
            return null;
        }
        return Decode(file, scale);
    }

    /// <summary>Decodes and shrinks a picture's file (on any thread); a kind the fast decoder leaves goes whole to the framework's.</summary>
    private static DecodedPicture Decode(byte[] file, float scale)
    {
        try
        {
            if (PngDecoder.TryReadSize(file, out var width, out var height))
            {
                var (w, h) = PictureScaler.SizeAt(width, height, scale);
                if (PngDecoder.TryDecode(file, w, h, out var pixels))
                {
                    return new DecodedPicture(w, h, pixels, null, (float)w / width);
                }
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // The framework's decoder has the last word on a file this one finds damaged (or cut short).
        }
        return new DecodedPicture(0, 0, null, file, 1f);
    }

    /// <summary>Makes the texture on the game thread (the graphics device's thread).</summary>
    private Picture? Upload(string name, DecodedPicture? picture)
    {
        if (picture == null)
        {
            return null;
        }
        try
        {
            Texture2D texture;
            if (picture.Pixels != null)
            {
                texture = new Texture2D(_device, picture.Width, picture.Height);
                texture.SetData(picture.Pixels);
            }
            else
            {
                using var stream = new MemoryStream(picture.File!);
                texture = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            }
            texture.Name = name;
            PicturesMade++;
            return new Picture(name, texture, new Rectangle(0, 0, texture.Width, texture.Height), picture.Scale);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Warn("picture unreadable : " + name + " (" + ex.Message + ")");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
        {
            if (picture is { OwnsTexture: true })
            {
                picture.Texture.Dispose();
            }
        }
        foreach (var page in _atlasPages)
        {
            page.Dispose();
        }
        _ownPixel.Texture.Dispose();
        _ownRoundedBox.Texture.Dispose();
    }

    internal static Texture2D MakeRoundedBox(GraphicsDevice device, int size, int radius)
    {
        var texture = new Texture2D(device, size, size);
        texture.SetData(RoundedBoxPixels(size, radius));
        return texture;
    }

    /// <summary>A white rounded square, premultiplied RGBA, its edge smoothed over a pixel.</summary>
    private static byte[] RoundedBoxPixels(int size, int radius)
    {
        var data = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                data.AsSpan((y * size + x) * 4, 4).Fill((byte)MathF.Round(coverage * 255f));
            }
        }
        return data;
    }

    private sealed record DecodedPicture(int Width, int Height, byte[]? Pixels, byte[]? File, float Scale);
}
