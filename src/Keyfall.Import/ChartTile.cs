namespace Keyfall.Import;

/// <summary>One tile of a chart: its slot, its length in slots and the notes it plays.</summary>
public sealed class ChartTile
{
    public int Slot { get; init; }

    public int Size { get; set; } = 1;

    public bool Double { get; set; }

    public bool TierPoint { get; set; }

    /// <summary>Pitch and length of the tune note that made the tile (-1 for a tile made from the accompaniment).</summary>
    public int LeadPitch { get; init; } = -1;

    public int LeadLength { get; init; } = 1;

    public List<ChartNote> Notes { get; } = new();
}
