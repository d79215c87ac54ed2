namespace Keyfall.Progress;

/// <summary>One row of the tile skin table.</summary>
public sealed class TileSheetData
{
    public int Index { get; set; }

    /// <summary>"Free", "Ad", "Jewel" or "None".</summary>
    public string Locktype { get; set; } = "";

    public int Price { get; set; }

    public int Voice { get; set; }

    /// <summary>Selector badge: 1 new, 2 hot, 3 premium.</summary>
    public int Tag { get; set; }

    /// <summary>Rewarded videos that unlock an "Ad" skin.</summary>
    public int Count { get; set; }
}
