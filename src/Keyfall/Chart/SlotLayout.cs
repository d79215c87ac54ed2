using System.Globalization;

namespace Keyfall.Chart;

/// <summary>
/// Where the tiles of a chart being built lie: the heads and lanes taken in each slot and the slots each
/// tile covers, so no two tiles share a lane of a row and no tile runs over another's row.
/// </summary>
internal sealed class SlotLayout
{
    private readonly Dictionary<double, (int Heads, int Lanes)> _slots = new();
    private readonly List<(int Slot, int Size, double Time)> _spans = new();

    public int HeadsAt(double time) => _slots.TryGetValue(time, out var slot) ? slot.Heads : 0;

    /// <summary>Takes the lane (and a double tile's partner) in the slot; false when one is already taken.</summary>
    public bool TryTake(double time, int lane, bool isDouble)
    {
        var lanes = 1 << lane;
        if (isDouble)
        {
            lanes |= 1 << ((lane + 2) % 4);
        }
        _slots.TryGetValue(time, out var slot);
        if ((slot.Lanes & lanes) != 0)
        {
            return false;
        }
        _slots[time] = (slot.Heads + 1, slot.Lanes | lanes);
        return true;
    }

    public void AddSpan(double time, int size) => _spans.Add((SongLimits.SlotOf(time), size, time));

    /// <summary>
    /// After the last track: a tile outside the pass the last track set, or a tile running over another's
    /// row (tiles of two tracks), as the reason the song is refused; null when every tile can be played.
    /// </summary>
    public string? FindTileOutside(double durationOfSong)
    {
        var rows = SongLimits.RowsPerPass(durationOfSong);
        _spans.Sort(static (a, b) => a.Slot.CompareTo(b.Slot));
        for (var i = 0; i < _spans.Count; i++)
        {
            var (slot, size, time) = _spans[i];
            if (slot + size > rows)
            {
                return "the tile at " + Seconds(time) + " s runs past the song's end (" + Seconds(durationOfSong) + " s, set by the last track)";
            }
            for (var j = i + 1; j < _spans.Count && _spans[j].Slot < slot + size; j++)
            {
                if (_spans[j].Slot > slot)
                {
                    return "the tile at " + Seconds(time) + " s runs over the tile at " + Seconds(_spans[j].Time) + " s (tiles of two tracks)";
                }
            }
        }
        return null;
    }

    private static string Seconds(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
