using System.Text.Json;
using Keyfall.Import;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>
/// What a song file gives a player's ear and hands: whether the tune is the highest note at each
/// touch, whether a held tune note outlasts its tile, and how the taps come (density, sameness, long
/// tiles, the importer's difficulty figure), read straight from the file.
/// </summary>
public sealed class SongFigures
{
    private const double Slot = SongChart.SlotSeconds;

    private SongFigures(SongChart chart, List<Tile> tiles)
    {
        Chart = chart;
        Tiles = tiles;
    }

    /// <summary>One tile: its slot, length in slots, and its played notes as (slot, MIDI number, clip name) in file order, the tune first.</summary>
    public sealed record Tile(int Slot, int Size, bool Double, List<(int Slot, int Midi, string Name)> Notes)
    {
        /// <summary>
        /// Whether the tune is not the highest note heard at the touch: a note struck with it lies above
        /// it, or a later note of the tile rises more than an octave over it (a fill above the tune's
        /// register; a tune's own quick run seldom leaps that far).
        /// </summary>
        public bool TuneBuried => Notes.Count > 0 && Notes.Skip(1).Any(n => n.Slot == Notes[0].Slot ? n.Midi > Notes[0].Midi : n.Midi > Notes[0].Midi + 12);
    }

    public SongChart Chart { get; }

    public IReadOnlyList<Tile> Tiles { get; }

    /// <summary>Reads a song file; null with the reason when it is not one.</summary>
    public static SongFigures? Read(string text, out string error)
    {
        error = "";
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            var bpmText = root.GetProperty("header").GetProperty("bpm").GetString() ?? "";
            if (!int.TryParse(bpmText.Split(',')[0].Trim(), out var bpm) || bpm <= 0)
            {
                error = "no starting tempo in the header";
                return null;
            }
            var tiles = new List<Tile>();
            var slots = 0;
            foreach (var track in root.GetProperty("tracks").EnumerateArray())
            {
                if (track.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number)
                {
                    slots = Math.Max(slots, (int)Math.Round(d.GetDouble() / Slot));
                }
                foreach (var note in track.GetProperty("notes").EnumerateArray())
                {
                    var name = note.GetProperty("name").GetString() ?? "";
                    if (name.EndsWith('0'))
                    {
                        var slot = (int)Math.Round(note.GetProperty("time").GetDouble() / Slot);
                        var size = Math.Max(1, (int)Math.Round(note.GetProperty("duration").GetDouble() / Slot));
                        tiles.Add(new Tile(slot, size, name is "D0" or "F0", new List<(int, int, string)>()));
                    }
                    else if (!name.EndsWith("-1", StringComparison.Ordinal) && tiles.Count > 0)
                    {
                        tiles[^1].Notes.Add(((int)Math.Round(note.GetProperty("time").GetDouble() / Slot), NoteNames.Midi(name), name));
                    }
                }
            }
            tiles.Sort((a, b) => a.Slot.CompareTo(b.Slot));
            var chart = new SongChart { StartBpm = bpm, Slots = Math.Max(slots, tiles.Count == 0 ? 1 : tiles[^1].Slot + tiles[^1].Size) };
            chart.Tiles.AddRange(tiles.Select(t => new ChartTile { Slot = t.Slot, Size = t.Size, Double = t.Double }));
            return new SongFigures(chart, tiles);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "not a song file (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>Share of tiles whose tune (the first note it plays) is not the highest heard at the touch; see <see cref="Tile.TuneBuried"/>.</summary>
    public double TuneBuriedShare
    {
        get
        {
            var withTune = Tiles.Where(t => t.Notes.Count > 0).ToList();
            return withTune.Count == 0 ? 0 : withTune.Count(t => t.TuneBuried) / (double)withTune.Count;
        }
    }

    /// <summary>Real seconds a tile of this many slots is held at the song's starting tempo.</summary>
    public double HoldSeconds(int size) => size * 30.0 / Chart.StartBpm;

    /// <summary>Long tiles whose tune note has faded by 30 dB before the tile ends, given each clip's ring time.</summary>
    public int FadedHolds(IReadOnlyDictionary<string, double> ringSeconds) =>
        Tiles.Count(t => t.Size > 1 && t.Notes.Count > 0 && ringSeconds.TryGetValue(t.Notes[0].Name, out var ring) && ring < HoldSeconds(t.Size));

    public int LongTiles => Tiles.Count(t => t.Size > 1);

    /// <summary>Share of the gaps between consecutive tiles that equal the most common gap: high for a chart that just ticks.</summary>
    public double SameGapShare
    {
        get
        {
            var gaps = Tiles.Zip(Tiles.Skip(1), (a, b) => b.Slot - a.Slot).Where(g => g > 0).ToList();
            return gaps.Count == 0 ? 1 : gaps.GroupBy(g => g).Max(g => g.Count()) / (double)gaps.Count;
        }
    }
}
