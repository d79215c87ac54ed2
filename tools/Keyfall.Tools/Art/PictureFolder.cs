/*
 * Reads PNG files below a root folder and draws them into rectangles. A name is the path from the
 * root with forward slashes and no extension, and the drawing methods look it up through Get,
 * which loads a picture once and keeps it. They differ in how they fit the picture: Draw stretches
 * it, DrawFit keeps its proportions, and DrawNine and DrawFrame keep the ends or borders from
 * being distorted. A picture that can't be loaded is replaced by a coloured block, so a sheet
 * still gets finished.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Loads pictures by name for the contact sheet, and draws them fitted or nine-sliced.</summary>
internal sealed class PictureFolder
{
    private readonly string _root;
    /// <summary>
    /// Null entries record failed lookups, so the disk is tried once per name; a file written after
    /// that isn't noticed by this instance. Callers share the cached images and must not dispose
    /// them.
    /// </summary>
    private readonly Dictionary<string, SKImage?> _cache = new(StringComparer.Ordinal);

    public PictureFolder(string root)
    {
        _root = root;
    }

    /// <summary>
    /// Turns root/skins/01_tile.png into "skins/01_tile", which Get accepts, by cutting the four
    /// characters of ".png". Ordinal sorting keeps the order the same under every culture, and a
    /// folder that doesn't exist gives an empty list.
    /// </summary>
    public IReadOnlyList<string> Names(string folder)
    {
        var dir = Path.Combine(_root, folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }
        return Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace('\\', '/')[..^4])
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    public SKImage? Get(string name)
    {
        if (!_cache.TryGetValue(name, out var image))
        {
            var path = Path.Combine(_root, name + ".png");
            // FromEncodedData returns null for data it can't decode, so a broken file is treated
            // like a missing one.
            image = File.Exists(path) ? SKImage.FromEncodedData(path) : null;
            _cache[name] = image;
        }
        return image;
    }

    public SKSizeI Size(string name) => Get(name) is { } image ? new SKSizeI(image.Width, image.Height) : SKSizeI.Empty;

    public void DrawFit(SKCanvas c, string name, SKRect box)
    {
        var image = Get(name);
        if (image == null)
        {
            Missing(c, box);
            return;
        }
        // The smaller ratio makes both sides fit. A 200 x 400 picture in a 100 x 150 box gets
        // min(0.5, 0.375) = 0.375 and is drawn 75 x 150, centred. Small pictures are enlarged by
        // the same rule.
        var scale = Math.Min(box.Width / image.Width, box.Height / image.Height);
        var w = image.Width * scale;
        var h = image.Height * scale;
        var dst = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        c.DrawImage(image, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    /// <summary>
    /// Fills dst exactly, so the picture is distorted if the proportions differ.
    /// </summary>
    public void Draw(SKCanvas c, string name, SKRect dst)
    {
        var image = Get(name);
        if (image == null)
        {
            Missing(c, dst);
            return;
        }
        c.DrawImage(image, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    /// <summary>Nine-slices vertically only (the caps keep their shape, the middle stretches), scaled to the box width.</summary>
    public void DrawNine(SKCanvas c, string name, SKRect dst, int cap)
    {
        var image = Get(name);
        if (image == null)
        {
            Missing(c, dst);
            return;
        }
        // The caps use the width's scale for their height too, which keeps their shape: a 60-pixel
        // cap of a 270-wide picture drawn 135 wide becomes 30 high. The picture must be taller
        // than two caps, and dst taller than two scaled ones, to leave room for the middle.
        var scale = dst.Width / image.Width;
        var capDst = cap * scale;
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        c.DrawImage(image, SKRect.Create(0, 0, image.Width, cap), SKRect.Create(dst.Left, dst.Top, dst.Width, capDst), sampling, null);
        c.DrawImage(image, SKRect.Create(0, cap, image.Width, image.Height - 2 * cap), SKRect.Create(dst.Left, dst.Top + capDst, dst.Width, dst.Height - 2 * capDst), sampling, null);
        c.DrawImage(image, SKRect.Create(0, image.Height - cap, image.Width, cap), SKRect.Create(dst.Left, dst.Bottom - capDst, dst.Width, capDst), sampling, null);
    }

    /// <summary>Nine-slices both ways with a border of <paramref name="border"/> source pixels drawn at <paramref name="scale"/>.</summary>
    public void DrawFrame(SKCanvas c, string name, SKRect dst, int border, float scale)
    {
        var image = Get(name);
        if (image == null)
        {
            Missing(c, dst);
            return;
        }
        var b = border * scale;
        // Four edges on each axis bound three strips, and the loops draw the nine pieces between
        // them. Corners keep their shape, sides stretch one way and the centre both ways. dst must
        // be larger than 2 * b each way, or the inner edges cross.
        float[] sx = { 0, border, image.Width - border, image.Width };
        float[] sy = { 0, border, image.Height - border, image.Height };
        float[] dx = { dst.Left, dst.Left + b, dst.Right - b, dst.Right };
        float[] dy = { dst.Top, dst.Top + b, dst.Bottom - b, dst.Bottom };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                c.DrawImage(image, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, null);
            }
        }
    }

    private static void Missing(SKCanvas c, SKRect box)
    {
        c.DrawRect(box, Pens.Fill(Tint.Hex("#FF00AA").Alpha(0.5f)));
    }
}
