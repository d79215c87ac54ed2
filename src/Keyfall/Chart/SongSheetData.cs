namespace Keyfall.Chart;

/// <summary>One row of the song table; row k belongs to song number k + 1.</summary>
public sealed class SongSheetData
{
    public int index { get; set; }

    /// <summary>Jewels to unlock; 0 means the song opens by a rewarded video.</summary>
    public int price { get; set; }

    /// <summary>1 = locked until unlocked; anything else = open from the start.</summary>
    public int locked { get; set; }

    /// <summary>Badge: 1 new, 2 hot.</summary>
    public int tag { get; set; }

    /// <summary>0 for an ordinary song; n opens through tier n - 1 on the song before.</summary>
    public int stepopen { get; set; }
}
