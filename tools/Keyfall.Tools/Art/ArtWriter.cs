/*
 * Paints a picture through a callback, saves it as a PNG and keeps its name, so the command can
 * report how many were written.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Writes pictures by their contract name (without ".png") under assets/images.</summary>
internal sealed class ArtWriter
{
    private readonly List<string> _written = new();

    public ArtWriter(string imagesFolder)
    {
        ImagesFolder = imagesFolder;
    }

    public string ImagesFolder { get; }

    public IReadOnlyList<string> Written => _written;

    public void Write(string name, int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = PngCanvas.Draw(width, height, paint);
        PngCanvas.Save(bitmap, Path.Combine(ImagesFolder, name + ".png"));
        // Added after the save, so a picture that throws is not counted.
        _written.Add(name);
    }
}
