using System.Globalization;
using System.Text;

namespace Keyfall.Import;

/// <summary>
/// Writes a chart as a song file: the tempo header and one track whose notes are, tile by tile, the
/// head note, the tier-point note where a star is earned, and the notes the tile plays, all on the
/// 0.25 s slot grid. One note per line keeps the files readable and their changes small.
/// </summary>
public static class SongFileWriter
{
    public static string Write(SongChart chart)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"header\": { \"bpm\": \"").Append(chart.StartBpm).Append(',').Append(chart.RushBpm)
            .Append("\", \"PPQ\": \"").Append(chart.BpmStep).Append(',').Append(chart.RushBpmStep).Append('"');
        if (chart.GainDb is { } gain)
        {
            text.Append(", \"gain\": \"").Append(gain.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append('"');
        }
        text.Append(" },\n");
        text.Append("  \"tracks\": [\n    {\n      \"duration\": ").Append(Number(chart.Slots * SongChart.SlotSeconds))
            .Append(",\n      \"notes\": [\n");
        var first = true;
        void Note(string name, int slot, int length)
        {
            text.Append(first ? "" : ",\n");
            first = false;
            text.Append("        { \"name\": \"").Append(name).Append("\", \"time\": ").Append(Number(slot * SongChart.SlotSeconds))
                .Append(", \"duration\": ").Append(Number(length * SongChart.SlotSeconds)).Append(" }");
        }
        foreach (var tile in chart.Tiles)
        {
            Note(tile.Double ? NoteNames.DoubleHead : NoteNames.Head, tile.Slot, tile.Size);
            if (tile.TierPoint)
            {
                Note(NoteNames.TierPoint, tile.Slot, tile.Size);
            }
            foreach (var note in tile.Notes)
            {
                Note(NoteNames.Name(note.Pitch), note.Slot, note.Length);
            }
        }
        text.Append("\n      ]\n    }\n  ]\n}\n");
        return text.ToString();
    }

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
