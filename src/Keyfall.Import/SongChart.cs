namespace Keyfall.Import;

/// <summary>A song laid out as tiles, ready to be written as a song file.</summary>
public sealed class SongChart
{
    public const double SlotSeconds = 0.25;

    public List<ChartTile> Tiles { get; } = new();

    public int StartBpm { get; set; }

    public int RushBpm { get; set; }

    public int BpmStep { get; set; }

    public int RushBpmStep { get; set; }

    /// <summary>The song's note level in dB, set once the song has been played and measured (null: not written).</summary>
    public double? GainDb { get; set; }

    /// <summary>Tune notes faster than the slot grid (trills, grace notes) that the note before stands for.</summary>
    public int SqueezedTuneNotes { get; init; }

    /// <summary>Length of one pass in slots.</summary>
    public int Slots { get; set; }

    /// <summary>Real seconds one pass lasts at the starting tempo.</summary>
    public double Seconds => Slots * 30.0 / StartBpm;

    public int DoubleCount => Tiles.Count(t => t.Double);

    public int LongCount => Tiles.Count(t => t.Size > 1);

    public int TapCount => Tiles.Sum(t => t.Double ? 2 : 1);

    /// <summary>Touches per second at the starting tempo, over the whole pass.</summary>
    public double TapsPerSecond => TapCount / Seconds;

    /// <summary>The most touches in any four seconds at the starting tempo, per second.</summary>
    public double PeakTapsPerSecond
    {
        get
        {
            var window = (int)Math.Round(4 * StartBpm / 30.0);
            var peak = 0;
            var j = 0;
            var inWindow = 0;
            for (var i = 0; i < Tiles.Count; i++)
            {
                inWindow += Tiles[i].Double ? 2 : 1;
                while (Tiles[i].Slot - Tiles[j].Slot >= window)
                {
                    inWindow -= Tiles[j].Double ? 2 : 1;
                    j++;
                }
                peak = Math.Max(peak, inWindow);
            }
            return peak / 4.0;
        }
    }

    /// <summary>A single difficulty figure: how fast the touches come, and how hard the hands work.</summary>
    public double Difficulty => 0.6 * TapsPerSecond + 0.4 * PeakTapsPerSecond + 0.5 * DoubleCount / Math.Max(1.0, Tiles.Count) * 10;
}
