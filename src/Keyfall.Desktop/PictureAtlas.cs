namespace Keyfall.Desktop;

/// <summary>
/// Small pictures packed onto a few large pages, so a screen drawing many of them (buttons, icons,
/// frames) draws them from one texture in one batch. Pictures are placed in shelves, tallest first;
/// each cell's edge pixels are repeated into the gap around it, so filtering at a cell's border never
/// picks up its neighbour. Packing runs on a loader thread; the pages become textures on the game thread.
/// </summary>
internal sealed class PictureAtlas
{
    /// <summary>Pixels between cells (filled with each cell's edge pixels).</summary>
    public const int Gap = 2;

    private PictureAtlas(List<AtlasPage> pages, Dictionary<string, AtlasCell> cells)
    {
        Pages = pages;
        Cells = cells;
    }

    public IReadOnlyList<AtlasPage> Pages { get; }

    public IReadOnlyDictionary<string, AtlasCell> Cells { get; }

    /// <summary>A decoded picture to pack: premultiplied RGBA at the size it is held, and that size's share of its file's.</summary>
    public sealed record Entry(string Name, int Width, int Height, byte[] Pixels, float Scale);

    /// <summary>Packs the pictures onto pages of the given size; a picture too large for a page is left out.</summary>
    public static PictureAtlas Pack(IReadOnlyList<Entry> entries, int pageSize)
    {
        var pages = new List<AtlasPage>();
        var cells = new Dictionary<string, AtlasCell>(StringComparer.Ordinal);
        var order = entries.Where(e => e.Width + 2 * Gap <= pageSize && e.Height + 2 * Gap <= pageSize)
            .OrderByDescending(e => e.Height).ThenByDescending(e => e.Width).ThenBy(e => e.Name, StringComparer.Ordinal);
        AtlasPage? page = null;
        int x = 0, y = 0, shelf = 0;
        foreach (var entry in order)
        {
            var width = entry.Width + 2 * Gap;
            var height = entry.Height + 2 * Gap;
            if (page != null && x + width > pageSize)
            {
                // The shelf is full: the next one starts above the tallest picture of this one.
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (page == null || y + height > pageSize)
            {
                page = new AtlasPage(pageSize, new byte[pageSize * pageSize * 4]);
                pages.Add(page);
                x = 0;
                y = 0;
                shelf = 0;
            }
            Blit(entry, page, x + Gap, y + Gap);
            cells[entry.Name] = new AtlasCell(pages.Count - 1, x + Gap, y + Gap, entry.Width, entry.Height, entry.Scale);
            x += width;
            shelf = Math.Max(shelf, height);
        }
        return new PictureAtlas(pages, cells);
    }

    /// <summary>Copies a picture into its cell and repeats its edge pixels out into the gap around it.</summary>
    private static void Blit(Entry entry, AtlasPage page, int left, int top)
    {
        var size = page.Size;
        for (var row = -Gap; row < entry.Height + Gap; row++)
        {
            var sourceRow = Math.Clamp(row, 0, entry.Height - 1);
            for (var column = -Gap; column < entry.Width + Gap; column++)
            {
                var sourceColumn = Math.Clamp(column, 0, entry.Width - 1);
                var from = (sourceRow * entry.Width + sourceColumn) * 4;
                var to = ((top + row) * size + left + column) * 4;
                page.Pixels[to] = entry.Pixels[from];
                page.Pixels[to + 1] = entry.Pixels[from + 1];
                page.Pixels[to + 2] = entry.Pixels[from + 2];
                page.Pixels[to + 3] = entry.Pixels[from + 3];
            }
        }
    }
}
