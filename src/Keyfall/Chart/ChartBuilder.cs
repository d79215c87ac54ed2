using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keyfall.Engine;

namespace Keyfall.Chart;

/// <summary>
/// Builds a song's chart from its file alone: the same text, random draws and previous lanes always give
/// the same chart, and nothing else is read or changed, so it can be called without a running game.
/// A file that could not be played to its end is refused with a one-line reason (<see cref="SongLimits"/>);
/// where a small change keeps it playable (a tile shortened to end before the next one or at the song's
/// end, a third tile in one slot left out), the chart is built with the change and says so in its mends.
/// </summary>
public static class ChartBuilder
{
    /// <summary>Tier scores a song file must give (one per star); the crowns are derived from them.</summary>
    public const int TierPointsPerSong = 3;

    /// <summary>Song seconds per slot (one row on screen).</summary>
    public const float SingleKeyDuration = 0.25f;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a song file's text; a text that is not JSON gives a chart with its error.</summary>
    public static SongChart Build(string songText, IRandomSource random, IReadOnlyList<int> previousLanes)
    {
        using var document = ReadSongFile(songText, out var error);
        if (document == null)
        {
            var chart = new SongChart { Error = error };
            chart.LastLanes.AddRange(previousLanes);
            return chart;
        }
        return Build(document.RootElement, random, previousLanes);
    }

    /// <summary>Parses a song file's text as JSON (comments and trailing commas allowed); null, with the reason, when it is not JSON.</summary>
    public static JsonDocument? ReadSongFile(string songText, out string error)
    {
        try
        {
            error = "";
            return JsonDocument.Parse(songText, JsonOptions);
        }
        catch (JsonException ex)
        {
            // The reader's message can quote a stretch of the file, line breaks and all: one short line is kept.
            var reason = Regex.Replace(ex.Message, @"\s+", " ");
            error = "the song file is not JSON (line " + (ex.LineNumber + 1) + ": " + (reason.Length > 160 ? reason[..160] + "..." : reason) + ")";
            return null;
        }
    }

    /// <summary>Builds the chart of a parsed song file; each tile's lane avoids the lanes of the tile before it.</summary>
    public static SongChart Build(JsonElement song, IRandomSource random, IReadOnlyList<int> previousLanes)
    {
        var chart = new SongChart();
        chart.LastLanes.AddRange(previousLanes);
        if (song.ValueKind != JsonValueKind.Object)
        {
            chart.Error = "the song file is not a JSON object";
            return chart;
        }
        if (!ReadHeader(song, chart))
        {
            return chart;
        }
        if (song.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
        {
            var candidates = new List<int>(4);
            var slots = new SlotLayout();
            var number = 0;
            foreach (var track in tracks.EnumerateArray())
            {
                number++;
                if (!ReadTrack(track, number, chart, random, candidates, slots))
                {
                    return chart;
                }
            }
            if (chart.DurationOfSong is { } duration && slots.FindTileOutside(duration) is { } outside)
            {
                chart.Error = outside;
                return chart;
            }
        }
        var scores = chart.TierScores;
        chart.FileTierScoreCount = scores.Count;
        if (scores.Count < TierPointsPerSong)
        {
            chart.Error = "the song has " + scores.Count + " tier scores; it needs " + TierPointsPerSong + " (a \"-1\" note at the time of its tile's head note, one per star)";
            return chart;
        }
        var s0 = scores[0];
        var s2 = scores[2];
        scores.Add(s2 + s0);
        scores.Add(s2 + s2);
        scores.Add(s2 + s2 + s2);
        return chart;
    }

    /// <summary>
    /// Picks a lane that shares none with the previous tile (a double tile also keeps its partner lane
    /// free) and makes it, with a double tile's partner, the new previous tile.
    /// </summary>
    public static int PickLane(List<int> previousLanes, bool isDoubleTile, IRandomSource random, List<int> candidates)
    {
        candidates.Clear();
        for (var lane = 0; lane < 4; lane++)
        {
            candidates.Add(lane);
        }
        foreach (var previous in previousLanes)
        {
            candidates.Remove(previous);
            if (isDoubleTile)
            {
                candidates.Remove((previous + 2) % 4);
            }
        }
        var r = candidates[random.Range(0, candidates.Count)];
        previousLanes.Clear();
        previousLanes.Add(r);
        if (isDoubleTile)
        {
            previousLanes.Add((r + 2) % 4);
        }
        return r;
    }

    /// <summary>Adds a tile under its slot time and its score (2 x size - 1) to the running score.</summary>
    public static void AddChord(Dictionary<double, List<Chord>> chords, List<Note> notes, double key, int sizeOfTile, int row, ref int score)
    {
        score += 2 * sizeOfTile - 1;
        if (!chords.TryGetValue(key, out var list))
        {
            list = new List<Chord>(2);
            chords.Add(key, list);
        }
        list.Add(new Chord(notes, sizeOfTile, row));
    }

    public static double Round3(double value) => Math.Round(value, 3, MidpointRounding.ToEven);

    private static bool ReadHeader(JsonElement song, SongChart chart)
    {
        if (!song.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
        {
            chart.Error = "the song file has no \"header\" object";
            return false;
        }
        if (!ReadPair(header, "bpm", chart, out var bpm, out var rushBpm) || !ReadPair(header, "PPQ", chart, out var increment, out var rushIncrement))
        {
            return false;
        }
        if (SongLimits.CheckTempos(bpm, rushBpm, increment, rushIncrement) is { } refused)
        {
            chart.Error = refused;
            return false;
        }
        chart.HasHeader = true;
        chart.Bpm = bpm;
        chart.RushBpm = rushBpm;
        chart.BpmIncrementPerLoop = increment;
        chart.RushBpmIncrementPerLoop = rushIncrement;
        chart.NoteGainDb = ReadGain(header);
        return true;
    }

    /// <summary>
    /// The song's note level in dB ("gain": "-4.5"), which evens out the loudness of sparse and dense
    /// songs; missing or unreadable it is 0, and it is kept within -24..+12 dB.
    /// </summary>
    private static double ReadGain(JsonElement header)
    {
        if (!header.TryGetProperty("gain", out var value) || value.ValueKind != JsonValueKind.String
            || !double.TryParse(SongLimits.ReadText(value), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var db)
            || !double.IsFinite(db))
        {
            return 0;
        }
        return Math.Clamp(db, SongChart.MinNoteGainDb, SongChart.MaxNoteGainDb);
    }

    private static bool ReadPair(JsonElement header, string name, SongChart chart, out int first, out int second)
    {
        first = 0;
        second = 0;
        var text = header.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? SongLimits.ReadText(value) ?? "" : "";
        var items = text.Split(',');
        if (items.Length < 2)
        {
            chart.Error = "header \"" + name + "\" must be two numbers separated by a comma, such as \"100,160\" (found " + SongLimits.Quote(text) + ")";
            return false;
        }
        first = ParseInt(items[0]);
        second = ParseInt(items[1]);
        return true;
    }

    /// <summary>Reads one track's tiles into the chart; false, with the chart's error, when the track cannot be laid out.</summary>
    private static bool ReadTrack(JsonElement track, int number, SongChart chart, IRandomSource random, List<int> candidates, SlotLayout slots)
    {
        if (track.ValueKind != JsonValueKind.Object)
        {
            return true;
        }
        var what = "track " + number;
        var length = ReadNumber(track, "duration");
        if (SongLimits.CheckSeconds(length, what + "'s duration") is { } badLength)
        {
            chart.Error = badLength;
            return false;
        }
        var d = (float)length;
        if (!(d > 0f))
        {
            return true;
        }
        chart.DurationOfSong = Round3(d + 5f * SingleKeyDuration);
        var rowsPerPass = SongLimits.RowsPerPass(chart.DurationOfSong.Value);
        var notes = ReadNotes(track, what, out var error);
        if (notes == null)
        {
            chart.Error = error;
            return false;
        }
        var nextHeads = NextHeadTimes(notes);
        var score = 0;
        var lastTierTime = -1d;
        var i = 0;
        while (i < notes.Count)
        {
            var head = notes[i];
            if (!head.Key.EndsWith('0'))
            {
                i++;
                continue;
            }
            var group = new List<Note>();
            var e = i;
            for (var j = i + 1; j < notes.Count && !notes[j].Key.EndsWith('0'); j++)
            {
                var note = notes[j];
                if (note.Key.EndsWith("-1", StringComparison.Ordinal))
                {
                    lastTierTime = note.Time;
                    chart.TierPoints.Add(note.Time);
                }
                else
                {
                    group.Add(new Note(note.Key, note.Time, note.Duration));
                }
                e = j;
            }
            if (CheckHead(head, group, chart.DurationOfSong.Value) is { } refused)
            {
                chart.Error = refused;
                return false;
            }
            var size = TileSize(head, nextHeads[head.Time], rowsPerPass, chart);
            AddTile(chart, slots, head, group, size, random, candidates, ref score);
            if (lastTierTime == head.Time)
            {
                chart.TierScores.Add(score);
            }
            i = e + 1;
        }
        return true;
    }

    /// <summary>A tile must start inside the song on a slot, and hold no more notes than a frame can walk.</summary>
    private static string? CheckHead(Note head, List<Note> group, double durationOfSong)
    {
        if (head.Time < 0 || head.Time >= durationOfSong)
        {
            return "the tile at " + Seconds(head.Time) + " s lies outside the song (0 to " + Seconds(durationOfSong) + " s)";
        }
        if (!SongLimits.IsOnSlot(head.Time))
        {
            return "the tile at " + Seconds(head.Time) + " s is off the " + Seconds(SingleKeyDuration) + " s slots of the rows";
        }
        if (group.Count > SongLimits.MaxNotesPerTile)
        {
            return "the tile at " + Seconds(head.Time) + " s holds " + group.Count + " notes; a tile holds at most " + SongLimits.MaxNotesPerTile;
        }
        return null;
    }

    /// <summary>
    /// The head's length in slots, ending at the latest where the track's next tile starts or where the
    /// song's pass ends: a tile over later tiles would carry the clear row past them, and they would be missed.
    /// </summary>
    private static int TileSize(Note head, double nextHead, int rowsPerPass, SongChart chart)
    {
        // A head note shorter than a slot would make a tile of no height that still must be touched.
        var size = Math.Max(1, (int)Round3(head.Duration / SingleKeyDuration));
        var slot = SongLimits.SlotOf(head.Time);
        var room = rowsPerPass - slot;
        var reason = "the song's end";
        if (nextHead < double.MaxValue && SongLimits.SlotOf(nextHead) - slot < room)
        {
            room = SongLimits.SlotOf(nextHead) - slot;
            reason = "the tile at " + Seconds(nextHead) + " s";
        }
        if (size <= room)
        {
            return size;
        }
        chart.Mends.Add("the tile at " + Seconds(head.Time) + " s ran into " + reason + "; it was shortened to " + room + " slots");
        return room;
    }

    private static void AddTile(SongChart chart, SlotLayout slots, Note head, List<Note> group, int size, IRandomSource random, List<int> candidates, ref int score)
    {
        var isDouble = head.Key is "D0" or "F0";
        if (slots.HeadsAt(head.Time) >= SongLimits.MaxHeadsPerSlot)
        {
            chart.Mends.Add("a third tile at " + Seconds(head.Time) + " s was left out (a slot holds at most " + SongLimits.MaxHeadsPerSlot + ")");
            return;
        }
        var before = new List<int>(chart.LastLanes);
        var r = PickLane(chart.LastLanes, isDouble, random, candidates);
        if (!slots.TryTake(head.Time, r, isDouble))
        {
            // Tiles of one slot given apart in the file could draw one lane twice, and the row could never be cleared.
            chart.LastLanes.Clear();
            chart.LastLanes.AddRange(before);
            chart.Mends.Add("a tile at " + Seconds(head.Time) + " s drew a lane already taken in its slot and was left out");
            return;
        }
        slots.AddSpan(head.Time, size);
        if (!isDouble)
        {
            AddChord(chart.Chords, group, head.Time, size, r, ref score);
            return;
        }
        var firstHalf = new List<Note>();
        var secondHalf = new List<Note>();
        foreach (var note in group)
        {
            (random.Range(0, 2) == 0 ? firstHalf : secondHalf).Add(note);
        }
        AddChord(chart.Chords, firstHalf, head.Time, size, r, ref score);
        AddChord(chart.Chords, secondHalf, head.Time, size, (r + 2) % 4, ref score);
    }

    /// <summary>For each head time of the track, the next later head time (double.MaxValue for the last).</summary>
    private static Dictionary<double, double> NextHeadTimes(List<Note> notes)
    {
        var times = new SortedSet<double>();
        foreach (var note in notes)
        {
            if (note.Key.EndsWith('0'))
            {
                times.Add(note.Time);
            }
        }
        var next = new Dictionary<double, double>(times.Count);
        var previous = double.NaN;
        foreach (var time in times)
        {
            if (!double.IsNaN(previous))
            {
                next[previous] = time;
            }
            previous = time;
        }
        if (!double.IsNaN(previous))
        {
            next[previous] = double.MaxValue;
        }
        return next;
    }

    /// <summary>The track's notes; null, with the reason, when a note's name or numbers cannot be played.</summary>
    private static List<Note>? ReadNotes(JsonElement track, string what, out string error)
    {
        error = "";
        var notes = new List<Note>();
        if (!track.TryGetProperty("notes", out var array) || array.ValueKind != JsonValueKind.Array)
        {
            return notes;
        }
        if (array.GetArrayLength() > SongLimits.MaxNotesPerTrack)
        {
            error = what + " holds " + array.GetArrayLength() + " notes; a track holds at most " + SongLimits.MaxNotesPerTrack;
            return null;
        }
        var index = 0;
        foreach (var entry in array.EnumerateArray())
        {
            index++;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            var note = what + " note " + index;
            var key = "";
            if (entry.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
            {
                var text = SongLimits.ReadText(name);
                if (text == null)
                {
                    error = note + "'s name is not valid text (a lone surrogate)";
                    return null;
                }
                key = text;
            }
            var time = ReadNumber(entry, "time");
            var duration = ReadNumber(entry, "duration");
            error = SongLimits.CheckName(key, note + "'s name") ?? SongLimits.CheckSeconds(time, note + "'s time") ?? SongLimits.CheckSeconds(duration, note + "'s duration") ?? "";
            if (error.Length > 0)
            {
                return null;
            }
            notes.Add(new Note(key, Round3(time), Round3(duration)));
        }
        return notes;
    }

    private static string Seconds(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A number, or a number written as text; anything else reads as 0.</summary>
    private static double ReadNumber(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return 0;
        }
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.GetDouble(),
            JsonValueKind.String when double.TryParse(SongLimits.ReadText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 0,
        };
    }

    private static int ParseInt(string item) =>
        int.TryParse(item.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
