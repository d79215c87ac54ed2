/*
 * Checks how PictureAtlas.Pack lays pictures out on square pages. Flat makes one-colour pictures
 * whose number is in both the name and the red channel, so any page pixel can be traced back to
 * its picture. One test walks each cell with its gap and marks the pixels in a map per page; the
 * other checks what happens to a picture too wide for the page.
 */
namespace Keyfall.Desktop.Tests;

public class PictureAtlasTests
{
    /// <summary>A picture filled with one colour made from its number.</summary>
    private static PictureAtlas.Entry Flat(int number, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            // Red is the number itself and green its complement, so number 60 gives 60, 195, 0,
            // 255.
            pixels[i * 4] = (byte)number;
            pixels[i * 4 + 1] = (byte)(255 - number);
            pixels[i * 4 + 3] = 255;
        }
        return new PictureAtlas.Entry("p" + number, width, height, pixels, 0.5f);
    }

    [Fact]
    public void CellsHoldTheirPicturesApartWithTheirOwnEdgesRepeatedAroundThem()
    {
        var random = new Random(4);
        // Numbers start at 1 because 0 means a free pixel in the owner map. At 252 wide, the last
        // picture fits a 256 page only while the gap is at most 2 a side.
        var entries = Enumerable.Range(1, 60).Select(n => Flat(n, random.Next(1, 70), random.Next(1, 70))).Append(Flat(99, 252, 20)).ToList();

        var atlas = PictureAtlas.Pack(entries, 256);

        Assert.Equal(61, atlas.Cells.Count);
        Assert.True(atlas.Pages.Count >= 2, "sixty pictures of up to 70 pixels do not fit one page of 256");
        var owner = atlas.Pages.Select(p => new int[p.Size * p.Size]).ToList();
        foreach (var entry in entries)
        {
            var cell = atlas.Cells[entry.Name];
            Assert.Equal((entry.Width, entry.Height, 0.5f), (cell.Width, cell.Height, cell.Scale));
            var page = atlas.Pages[cell.Page];
            for (var y = cell.Y - PictureAtlas.Gap; y < cell.Y + cell.Height + PictureAtlas.Gap; y++)
            {
                for (var x = cell.X - PictureAtlas.Gap; x < cell.X + cell.Width + PictureAtlas.Gap; x++)
                {
                    Assert.InRange(x, 0, page.Size - 1);
                    Assert.InRange(y, 0, page.Size - 1);
                    var number = int.Parse(entry.Name[1..]);
                    // Cell and gap alike carry the picture's colour; no two cells (gaps included) share a pixel.
                    Assert.Equal(0, owner[cell.Page][y * page.Size + x]);
                    owner[cell.Page][y * page.Size + x] = number;
                    Assert.Equal((byte)number, page.Pixels[(y * page.Size + x) * 4]);
                }
            }
        }
    }

    [Fact]
    public void APictureTooLargeForAPageIsLeftOutForItsOwnTexture()
    {
        var atlas = PictureAtlas.Pack(new[] { Flat(1, 10, 10), Flat(2, 254, 10) }, 256);

        // The oversized picture is dropped without an exception, and it opens no page of its own.
        Assert.Equal(new[] { "p1" }, atlas.Cells.Keys);
        Assert.Single(atlas.Pages);
    }
}
