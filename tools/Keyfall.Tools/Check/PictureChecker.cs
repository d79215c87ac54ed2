/*
 * Looks up each picture by name in the images folder and decodes it: first the names in
 * PictureContract.Names, then three for each row of the tile skin table. Check drives the run and
 * tests the row's own values on the way, while CheckPicture handles one file and hands back its
 * size. Faults go into the report and do not end the run, so one pass lists them all.
 */
using SkiaSharp;
using Keyfall.Common;
using Keyfall.Progress;

namespace Keyfall.Tools.Check;

/// <summary>
/// Every picture the game names exists under assets/images and decodes; the tile skin table is numbered
/// 1..N in order and every row has its lobby, tile and long-tile pictures.
/// </summary>
public sealed class PictureChecker : IAssetChecker
{
    // The game nine-slices the long tile with 60-pixel caps, so it needs more than two caps of height.
    private const int LongTileCaps = 120;

    private static readonly HashSet<string> LockTypes = new(StringComparer.Ordinal) { "Free", "Ad", "Jewel", "None" };

    public string Name => "pictures";

    public int Check(string assetsFolder, CheckReport report)
    {
        var images = Path.Combine(assetsFolder, "images");
        var checkedCount = 0;
        foreach (var name in PictureContract.Names)
        {
            CheckPicture(images, name, report, "");
            checkedCount++;
        }
        var rows = DataTable.Load<TileSheetData>("TileSheet", assetsFolder);
        if (rows.Count == 0)
        {
            report.Fault(Name, "TileSheet", "missing or has no rows");
        }
        // Rows go by position: the row at i must carry Index i + 1, and its pictures are looked up
        // under i + 1 as well, so a wrong Index does not change which files are tested.
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var where = "TileSheet row " + (i + 1);
            if (row.Index != i + 1)
            {
                report.Fault(Name, where, "Index is " + row.Index + ", the skin operations need " + (i + 1));
            }
            if (!LockTypes.Contains(row.Locktype))
            {
                report.Fault(Name, where, "Locktype \"" + row.Locktype + "\" is not Free, Ad, Jewel or None");
            }
            if (row.Voice is < 0 or > 16)
            {
                report.Fault(Name, where, "Voice " + row.Voice + " is outside 0..16");
            }
            if (row.Locktype == "Jewel" && row.Price <= 0)
            {
                report.Fault(Name, where, "a Jewel skin needs a Price above 0");
            }
            if (row.Locktype == "Ad" && row.Count <= 0)
            {
                report.Fault(Name, where, "an Ad skin needs a Count above 0");
            }
            foreach (var picture in PictureContract.SkinPictures(i + 1))
            {
                var size = CheckPicture(images, picture, report, " (" + where + ")");
                // Without a size the picture has already been reported, so its height is not
                // judged. A long tile 120 px high is a fault, 121 passes.
                if (size is { } s && picture.EndsWith("_long", StringComparison.Ordinal) && s.Height <= LongTileCaps)
                {
                    report.Fault(Name, picture, s.Height + " px high, too short for its 60 px caps (" + where + ")");
                }
                checkedCount++;
            }
        }
        return checkedCount;
    }

    /// <summary>
    /// The owner text ends the fault message and names the table row; it is empty for pictures from
    /// the fixed list.
    /// </summary>
    private SKSizeI? CheckPicture(string images, string name, CheckReport report, string owner)
    {
        var path = Path.Combine(images, name + ".png");
        if (!File.Exists(path))
        {
            report.Fault(Name, name, "picture missing" + owner);
            return null;
        }
        using var codec = SKCodec.Create(path);
        // Create returns null when no codec fits the file; that case must end in the same fault as
        // a failed decode.
        using var bitmap = codec == null ? null : SKBitmap.Decode(codec);
        if (bitmap == null || bitmap.Width == 0 || bitmap.Height == 0)
        {
            report.Fault(Name, name, "picture does not decode" + owner);
            return null;
        }
        return new SKSizeI(bitmap.Width, bitmap.Height);
    }
}
