using Keyfall.Tables;
using SkiaSharp;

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

    public IEnumerable<string> Check(string assetsFolder)
    {
        var faults = new List<string>();
        var images = Path.Combine(assetsFolder, "images");
        foreach (var name in PictureContract.Names)
        {
            CheckPicture(images, name, faults);
        }
        var rows = DataTable.Load<SkinRow>("TileSheet", assetsFolder);
        if (rows.Count == 0)
        {
            faults.Add("TileSheet: missing or has no rows");
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var where = "TileSheet row " + (i + 1);
            if (row.Index != i + 1)
            {
                faults.Add(where + ": Index is " + row.Index + ", the skin operations need " + (i + 1));
            }
            if (!LockTypes.Contains(row.Locktype))
            {
                faults.Add(where + ": Locktype \"" + row.Locktype + "\" is not Free, Ad, Jewel or None");
            }
            if (row.Voice is < 0 or > 16)
            {
                faults.Add(where + ": Voice " + row.Voice + " is outside 0..16");
            }
            if (row.Locktype == "Jewel" && row.Price <= 0)
            {
                faults.Add(where + ": a Jewel skin needs a Price above 0");
            }
            if (row.Locktype == "Ad" && row.Count <= 0)
            {
                faults.Add(where + ": an Ad skin needs a Count above 0");
            }
            foreach (var picture in PictureContract.SkinPictures(i + 1))
            {
                var size = CheckPicture(images, picture, faults, where);
                if (size is { } s && picture.EndsWith("_long", StringComparison.Ordinal) && s.Height <= LongTileCaps)
                {
                    faults.Add(where + ": " + picture + " is " + s.Height + " px high, too short for its 60 px caps");
                }
            }
        }
        return faults;
    }

    private static SKSizeI? CheckPicture(string images, string name, List<string> faults, string? owner = null)
    {
        var prefix = owner == null ? "" : owner + ": ";
        var path = Path.Combine(images, name + ".png");
        if (!File.Exists(path))
        {
            faults.Add(prefix + "picture missing: " + name);
            return null;
        }
        using var codec = SKCodec.Create(path);
        using var bitmap = codec == null ? null : SKBitmap.Decode(codec);
        if (bitmap == null || bitmap.Width == 0 || bitmap.Height == 0)
        {
            faults.Add(prefix + "picture does not decode: " + name);
            return null;
        }
        return new SKSizeI(bitmap.Width, bitmap.Height);
    }

    /// <summary>The table fields this check reads.</summary>
    private sealed class SkinRow
    {
        public int Index { get; set; }

        public string Locktype { get; set; } = "";

        public int Price { get; set; }

        public int Voice { get; set; }

        public int Count { get; set; }
    }
}
