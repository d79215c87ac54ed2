/*
 * Builds a single image from the pictures that the walks left in their folders. Draw first reads
 * each run's list file to settle the rows, the columns and the path of each picture, then sizes
 * the canvas from those counts and fills it cell by cell through DrawFit. The runs tie it
 * together: FolderName says where to look, RowPrefix and Column say where a picture goes.
 */
using Keyfall.Frame;
using Keyfall.Tools.Art;
using SkiaSharp;

namespace Keyfall.Tools.Tour;

/// <summary>Lays the tour's pictures on one sheet: a row per screen in the order the walk met them, a column per language and window size.</summary>
internal static class TourSheet
{
    /// <summary>
    /// The cell has the 9:16 shape of the default windows, so they fill it without margins: 540x960
    /// scales by 0.4 and 360x640 by 0.6, both to 216x384.
    /// </summary>
    private const int CellWidth = 216;
    private const int CellHeight = 384;
    private const int Gap = 12;
    private const int LabelWidth = 250;
    private const int HeaderHeight = 56;
    private static readonly SKColor Paper = Tint.Hex("#E9E6EE");
    private static readonly SKColor Missing = Tint.Hex("#C9C6D2");

    /// <summary>Writes the sheet; returns its size and how many pictures it shows.</summary>
    public static (int Width, int Height, int Pictures) Draw(string file, string folder, IReadOnlyList<TourRun> runs, IReadOnlyList<string>? onlyRows)
    {
        // Columns come from the runs and not from the files found, so a walk without pictures
        // still has its column, filled with the placeholder colour.
        var columns = runs.Select(r => r.Column).Distinct().ToList();
        var rows = new List<string>();
        var pictures = new Dictionary<(string Row, string Column), string>();
        foreach (var run in runs)
        {
            var list = Path.Combine(folder, run.FolderName, ScreenTour.ListFile);
            if (!File.Exists(list))
            {
                continue;
            }
            foreach (var shot in File.ReadAllLines(list).Where(l => l.Length > 0))
            {
                // The prefix belongs to the row name only; the picture file is named without it. A
                // --rows entry must therefore include it, as in "christmas-" followed by the
                // screen's name.
                var row = run.RowPrefix + shot;
                if (onlyRows != null && !onlyRows.Contains(row))
                {
                    continue;
                }
                if (!rows.Contains(row))
                {
                    rows.Add(row);
                }
                pictures[(row, run.Column)] = Path.Combine(folder, run.FolderName, shot + ".png");
            }
        }
        // Each column takes 216 + 12 = 228, so the default 8 columns give 250 + 8 x 228 + 12 =
        // 2086 pixels.
        var width = LabelWidth + columns.Count * (CellWidth + Gap) + Gap;
        var height = HeaderHeight + rows.Count * (CellHeight + Gap) + Gap;
        var shown = 0;
        using var sheet = PngCanvas.Draw(width, height, c =>
        {
            c.Clear(Paper);
            using var font = new SKFont(FontLocator.Display(), 24);
            var ink = Pens.Fill(Palette.Ink);
            for (var x = 0; x < columns.Count; x++)
            {
                c.DrawText(columns[x], LabelWidth + x * (CellWidth + Gap) + 8, 38, font, ink);
            }
            for (var y = 0; y < rows.Count; y++)
            {
                var top = HeaderHeight + y * (CellHeight + Gap);
                c.DrawText(rows[y], 12, top + 32, font, ink);
                for (var x = 0; x < columns.Count; x++)
                {
                    var cell = SKRect.Create(LabelWidth + x * (CellWidth + Gap), top, CellWidth, CellHeight);
                    // A picture that was listed but is missing or cannot be decoded is treated
                    // like one never listed: it gets the placeholder and is not counted.
                    if (pictures.TryGetValue((rows[y], columns[x]), out var picture) && DrawFit(c, picture, cell))
                    {
                        shown++;
                    }
                    else
                    {
                        c.DrawRect(cell, Pens.Fill(Missing));
                    }
                }
            }
        });
        PngCanvas.Save(sheet, file);
        return (width, height, shown);
    }

    private static bool DrawFit(SKCanvas c, string file, SKRect cell)
    {
        if (!File.Exists(file))
        {
            return false;
        }
        using var picture = SKBitmap.Decode(file);
        if (picture == null)
        {
            return false;
        }
        // The smaller ratio keeps the whole picture inside the cell. A 540x1170 picture has ratios
        // 0.4 and about 0.328, so it is drawn about 177x384 and centred with some 19 pixels free
        // on each side.
        var scale = Math.Min(cell.Width / picture.Width, cell.Height / picture.Height);
        var w = picture.Width * scale;
        var h = picture.Height * scale;
        var target = SKRect.Create(cell.MidX - w / 2f, cell.MidY - h / 2f, w, h);
        using var image = SKImage.FromBitmap(picture);
        c.DrawImage(image, target, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return true;
    }
}
