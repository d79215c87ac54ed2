using Keyfall.Tables;
using Keyfall.Tools.Check;
using SkiaSharp;

namespace Keyfall.Tests.Art;

public sealed class PictureCheckerTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "keyfall-pictures-" + Guid.NewGuid().ToString("N"));

    public PictureCheckerTests()
    {
        foreach (var name in PictureContract.Names)
        {
            WritePng(name, 4, 4);
        }
        WriteTable(new Row(1, "Free", 0, 0, 0), new Row(2, "Jewel", 300, 1, 0));
        foreach (var index in new[] { 1, 2 })
        {
            WritePng(PictureContract.SkinPictures(index)[0], 8, 8);
            WritePng(PictureContract.SkinPictures(index)[1], 8, 12);
            WritePng(PictureContract.SkinPictures(index)[2], 8, 140);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void CompleteFolderHasNoFaults()
    {
        Assert.Empty(new PictureChecker().Check(_assets));
    }

    [Theory]
    [InlineData("ui/jewel", false, "picture missing: ui/jewel")]
    [InlineData("game/background_6", false, "picture missing: game/background_6")]
    [InlineData("skins/02_long", false, "TileSheet row 2: picture missing: skins/02_long")]
    [InlineData("skins/01_lobby", false, "TileSheet row 1: picture missing: skins/01_lobby")]
    [InlineData("game/hold_bar", true, "picture does not decode: game/hold_bar")]
    [InlineData("skins/02_tile", true, "TileSheet row 2: picture does not decode: skins/02_tile")]
    public void ReportsMissingOrBrokenPicture(string name, bool corrupt, string fault)
    {
        var path = Path.Combine(_assets, "images", name + ".png");
        if (corrupt)
        {
            File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        }
        else
        {
            File.Delete(path);
        }

        Assert.Equal(new[] { fault }, new PictureChecker().Check(_assets));
    }

    [Fact]
    public void ReportsTableRowsTheSkinOperationsCannotUse()
    {
        WriteTable(new Row(1, "Free", 0, 0, 0), new Row(3, "jewel", 0, 17, 0), new Row(3, "Ad", 0, 2, 0));
        WritePng("skins/03_lobby", 8, 8);
        WritePng("skins/03_tile", 8, 8);
        WritePng("skins/03_long", 8, 100);

        var faults = new PictureChecker().Check(_assets).ToList();

        Assert.Contains("TileSheet row 2: Index is 3, the skin operations need 2", faults);
        Assert.Contains("TileSheet row 2: Locktype \"jewel\" is not Free, Ad, Jewel or None", faults);
        Assert.Contains("TileSheet row 2: Voice 17 is outside 0..16", faults);
        Assert.Contains("TileSheet row 3: an Ad skin needs a Count above 0", faults);
        Assert.Contains("TileSheet row 3: skins/03_long is 100 px high, too short for its 60 px caps", faults);
    }

    [Fact]
    public void MissingTableIsAFault()
    {
        File.Delete(DataTable.PathOf("TileSheet", _assets));

        Assert.Equal(new[] { "TileSheet: missing or has no rows" }, new PictureChecker().Check(_assets));
    }

    private void WritePng(string name, int width, int height)
    {
        var path = Path.Combine(_assets, "images", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.DarkSlateBlue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private void WriteTable(params Row[] rows) => DataTable.Save(DataTable.PathOf("TileSheet", _assets), "TileSheet", rows);

    private sealed record Row(int Index, string Locktype, int Price, int Voice, int Count);
}
