namespace Keyfall.Progress;

/// <summary>The live state of one tile skin: its table values with the player's unlock progress.</summary>
public sealed class TileSheetCustomData
{
    public TileSheetCustomData(TileSheetData row, TileData.TileLockType lockType)
    {
        Index = row.Index;
        Price = row.Price;
        Voice = row.Voice;
        Tag = row.Tag;
        LockType = lockType;
        AdCount = row.Count;
    }

    public int Index { get; }

    public int Price { get; }

    public int Voice { get; }

    public int Tag { get; }

    /// <summary>Becomes <see cref="TileData.TileLockType.Free"/> once the skin is owned.</summary>
    public TileData.TileLockType LockType { get; set; }

    /// <summary>Rewarded videos still needed.</summary>
    public int AdCount { get; set; }
}
