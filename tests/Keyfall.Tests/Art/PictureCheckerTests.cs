/*
 * Runs PictureChecker against a temporary assets folder and compares the fault lines it prints.
 * The constructor builds a folder with no faults: the contract's pictures, a two-row skin table
 * and three pictures per skin. Each test then damages one part of it, or nothing, and calls Run,
 * which turns the printed report into a list. Dispose removes the folder.
 */
using Keyfall.Tools.Check;
using SkiaSharp;
using Keyfall.Common;

namespace Keyfall.Tests.Art;

public sealed class PictureCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a unique folder keeps one case's damage
    /// out of the others.
    /// </summary>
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
            // At 140 px the long picture has room for two 60 px caps (120 px) and a middle to
            // stretch; the 100 px one written in a later test does not.
            WritePng(PictureContract.SkinPictures(index)[2], 8, 140);
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void CompleteFolderHasNoFaults()
    {
        var (faults, checkedCount) = Run();

        Assert.Empty(faults);
        // The 6 is two skins with three pictures each.
        Assert.Equal(PictureContract.Names.Count + 6, checkedCount);
    }

    [Theory]
    [InlineData("ui/jewel", false, "pictures: ui/jewel: picture missing")]
    [InlineData("game/background_6", false, "pictures: game/background_6: picture missing")]
    [InlineData("skins/02_long", false, "pictures: skins/02_long: picture missing (TileSheet row 2)")]
    [InlineData("skins/01_lobby", false, "pictures: skins/01_lobby: picture missing (TileSheet row 1)")]
    [InlineData("game/hold_bar", true, "pictures: game/hold_bar: picture does not decode")]
    [InlineData("skins/02_tile", true, "pictures: skins/02_tile: picture does not decode (TileSheet row 2)")]
    public void ReportsMissingOrBrokenPicture(string name, bool corrupt, string fault)
    {
        var path = Path.Combine(_assets, "images", name + ".png");
        if (corrupt)
        {
            // The file is present but holds only seven bytes, so the checker must report a failed
            // decode and not a missing picture.
            File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        }
        else
        {
            File.Delete(path);
        }

        // The whole list is compared, so one damaged picture must give exactly one fault and no
        // follow-on faults.
        Assert.Equal(new[] { fault }, Run().Faults);
    }

    [Fact]
    public void ReportsTableRowsTheSkinOperationsCannotUse()
    {
        // Two rows share Index 3 on purpose: the row number in a message is the position in the
        // table, not the Index. Row 2 carries three faults at once, and all of them must be
        // reported rather than just the first.
        WriteTable(new Row(1, "Free", 0, 0, 0), new Row(3, "jewel", 0, 17, 0), new Row(3, "Ad", 0, 2, 0));
        WritePng("skins/03_lobby", 8, 8);
        WritePng("skins/03_tile", 8, 8);
        WritePng("skins/03_long", 8, 100);

        var faults = Run().Faults;

        // Contains is used because these rows may cause further faults that this test does not pin
        // down.
        Assert.Contains("pictures: TileSheet row 2: Index is 3, the skin operations need 2", faults);
        Assert.Contains("pictures: TileSheet row 2: Locktype \"jewel\" is not Free, Ad, Jewel or None", faults);
        Assert.Contains("pictures: TileSheet row 2: Voice 17 is outside 0..16", faults);
        Assert.Contains("pictures: TileSheet row 3: an Ad skin needs a Count above 0", faults);
        Assert.Contains("pictures: skins/03_long: 100 px high, too short for its 60 px caps (TileSheet row 3)", faults);
    }

    [Fact]
    public void MissingTableIsAFault()
    {
        // The constructor saved the table at this same path, so deleting it leaves the pictures in
        // place and only the table missing.
        File.Delete(DataTable.PathOf("TileSheet", _assets));

        Assert.Equal(new[] { "pictures: TileSheet: missing or has no rows" }, Run().Faults);
    }

    private (List<string> Faults, int Checked) Run()
    {
        var output = new StringWriter();
        var checkedCount = new PictureChecker().Check(_assets, new CheckReport(output));
        // Trimming the entries also removes the carriage return that line ends carry on Windows,
        // so the exact comparisons hold on each platform.
        var faults = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        return (faults, checkedCount);
    }

    private void WritePng(string name, int width, int height)
    {
        var path = Path.Combine(_assets, "images", name + ".png");
        // Names contain a subfolder, as in ui/jewel, so the folder is created on demand.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.DarkSlateBlue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private void WriteTable(params Row[] rows) => DataTable.Save(DataTable.PathOf("TileSheet", _assets), "TileSheet", rows);

    private sealed record Row(int Index, string Locktype, int Price, int Voice, int Count);
}
