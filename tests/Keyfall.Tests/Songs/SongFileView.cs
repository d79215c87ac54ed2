/*
 * Turns the flat note list of a song file's first track into tiles, using the end of each note
 * name to tell what it is. A name ending in 0 opens a tile, one ending in -1 flags the latest
 * tile, and others join that tile's notes. Order in the file therefore matters, and a tile head
 * must come first.
 */
using System.Text.Json;

namespace Keyfall.Tests.Songs;

/// <summary>A written song file read back as tiles (head note, tier flag, notes) for assertions.</summary>
internal sealed record SongFileView(string Bpm, string Ppq, double Duration, List<SongFileView.Tile> Tiles)
{
    internal sealed record Tile(string Head, double Time, double Duration, bool Tier, List<(string Name, double Time)> Notes);

    public static SongFileView Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var header = doc.RootElement.GetProperty("header");
        var track = doc.RootElement.GetProperty("tracks")[0];
        var tiles = new List<Tile>();
        foreach (var note in track.GetProperty("notes").EnumerateArray())
        {
            var name = note.GetProperty("name").GetString()!;
            var time = note.GetProperty("time").GetDouble();
            var duration = note.GetProperty("duration").GetDouble();
            if (name.EndsWith('0'))
            {
                tiles.Add(new Tile(name, time, duration, false, new()));
            }
            else if (name.EndsWith("-1"))
            {
                // The copy made by with shares the same Notes list, so notes added later still
                // land in this tile.
                tiles[^1] = tiles[^1] with { Tier = true };
            }
            else
            {
                tiles[^1].Notes.Add((name, time));
            }
        }
        // Both header values must be JSON strings; GetString throws on a number.
        return new SongFileView(header.GetProperty("bpm").GetString()!, header.GetProperty("PPQ").GetString()!,
            track.GetProperty("duration").GetDouble(), tiles);
    }

    public IEnumerable<(string Name, double Time)> AllNotes => Tiles.SelectMany(t => t.Notes);
}
