/*
 * Renders art off screen: Draw makes the bitmap and runs the paint callback on it, and Save
 * encodes it to disk. The caller owns the returned bitmap and must dispose it, as Save leaves it
 * open.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Draws into a transparent bitmap and writes it as a compact PNG.</summary>
internal static class PngCanvas
{
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        // GetFullPath gives even a bare file name a folder; CreateDirectory would throw on an
        // empty one.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var pixmap = bitmap.PeekPixels();
        // Encoding comes before File.Create, so a failure here leaves an existing file untouched.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed for " + path);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
