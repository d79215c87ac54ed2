using System.Globalization;
using System.Text.Json;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Chart;

/// <summary>
/// Turns a song file into the chart the game plays: the chords of every time slot, the tier points,
/// the score needed for each tier and the tempo settings. The chart stays until the next song is built.
/// </summary>
public sealed class SongParser : ManagerSingleton<SongParser>
{
    /// <summary>Tier scores a song file must give (one per star); the crowns are derived from them.</summary>
    public const int TierPointsPerSong = 3;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Slot time (song seconds, 3 decimals) to the chords shown in that slot.</summary>
    public readonly Dictionary<double, List<Chord>> dicChord = new();

    /// <summary>Song times of the tier points, in file order.</summary>
    public readonly List<double> listUpgradePointOfTier = new();

    /// <summary>After a build: the score needed for tiers 0 to 5 (three stars, three crowns).</summary>
    public readonly List<int> listScoreByEachTier = new();

    /// <summary>The lane or lanes of the previous tile; kept from song to song.</summary>
    public readonly List<int> listPrevRow = new();

    /// <summary>Song seconds per slot (one row on screen).</summary>
    public readonly float singleKeyDuration = 0.25f;

    public int bpm;
    public int rushBPM;
    public int bpmIncrementPerLoop;
    public int rushBPMIncrementPerLoop;

    /// <summary>One pass through the song in seconds: the track plus five empty slots.</summary>
    public double durationOfSong;

    /// <summary>How many full passes of the song have been laid out as rows in this run.</summary>
    public int loop;

    /// <summary>The catalogue record of the song being played.</summary>
    public Music? curMusic;

    /// <summary>Builds charts without asking for the game scene (the song check tools).</summary>
    public bool isTestTool;

    private readonly List<int> _candidates = new(4);

    /// <summary>Why the last build failed; empty after a successful one.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Number of tier scores the file itself gave in the last build (before the derived crowns).</summary>
    public int FileTierScoreCount { get; private set; }

    /// <summary>Called to open the game scene once a chart is built; the scene flow sets it.</summary>
    public static Action? GameSceneRequest { get; set; }

    /// <summary>Builds the chart of a song file's text for a catalogue song and, on success, asks for the game scene.</summary>
    public bool ParseTheSong(string textAsset, Music? music)
    {
        curMusic = music;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(textAsset, JsonOptions);
        }
        catch (JsonException ex)
        {
            return Fail("the song file is not JSON (" + ex.Message + ")");
        }
        using (document)
        {
            return ParseTheSong(document.RootElement);
        }
    }

    /// <summary>Builds the chart of a parsed song file; false (with <see cref="LastError"/>) when it cannot be built.</summary>
    public bool ParseTheSong(JsonElement jsonData)
    {
        dicChord.Clear();
        listUpgradePointOfTier.Clear();
        listScoreByEachTier.Clear();
        LastError = "";
        FileTierScoreCount = 0;
        if (jsonData.ValueKind != JsonValueKind.Object)
        {
            return Fail("the song file is not a JSON object");
        }
        if (!ReadHeader(jsonData))
        {
            return false;
        }
        if (jsonData.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
        {
            foreach (var track in tracks.EnumerateArray())
            {
                ReadTrack(track);
            }
        }
        FileTierScoreCount = listScoreByEachTier.Count;
        if (FileTierScoreCount < TierPointsPerSong)
        {
            return Fail("the song has " + FileTierScoreCount + " tier scores; it needs " + TierPointsPerSong + " (a \"-1\" note at the time of its tile's head note, one per star)");
        }
        var s0 = listScoreByEachTier[0];
        var s2 = listScoreByEachTier[2];
        listScoreByEachTier.Add(s2 + s0);
        listScoreByEachTier.Add(s2 + s2);
        listScoreByEachTier.Add(s2 + s2 + s2);
        if (!isTestTool)
        {
            GameSceneRequest?.Invoke();
        }
        return true;
    }

    /// <summary>The chords of row <paramref name="order"/> of the run (rows go on through later passes), or null.</summary>
    public List<Chord>? GetChords(int order) => dicChord.TryGetValue(SlotKey(order), out var chords) ? chords : null;

    /// <summary>Whether row <paramref name="order"/> is a tier point.</summary>
    public bool GetUpgradePointOfTier(int order)
    {
        var key = SlotKey(order);
        for (var i = 0; i < listUpgradePointOfTier.Count; i++)
        {
            if (listUpgradePointOfTier[i] == key)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True once per finished pass: for the first row of the new pass. Called once per created row.</summary>
    public bool IsEndOfSong(int order)
    {
        if (durationOfSong <= 0)
        {
            return false;
        }
        var pass = (int)(order * singleKeyDuration / durationOfSong);
        if (pass == loop)
        {
            return false;
        }
        loop = pass;
        return true;
    }

    public void ResetData()
    {
        loop = 0;
    }

    /// <summary>Picks a lane that shares none with the previous tile; a double tile also keeps its partner lane free.</summary>
    public int GetRandomRow(bool isDoubleTile)
    {
        _candidates.Clear();
        for (var lane = 0; lane < 4; lane++)
        {
            _candidates.Add(lane);
        }
        foreach (var previous in listPrevRow)
        {
            _candidates.Remove(previous);
            if (isDoubleTile)
            {
                _candidates.Remove((previous + 2) % 4);
            }
        }
        var r = _candidates[Random.Range(0, _candidates.Count)];
        listPrevRow.Clear();
        listPrevRow.Add(r);
        if (isDoubleTile)
        {
            listPrevRow.Add((r + 2) % 4);
        }
        return r;
    }

    /// <summary>Adds a tile to the chart under its slot time and its score (2 x size - 1) to the running score.</summary>
    public void AddChordData(List<Note> notes, double key, int sizeOfTile, int row, ref int score)
    {
        score += 2 * sizeOfTile - 1;
        if (!dicChord.TryGetValue(key, out var list))
        {
            list = new List<Chord>(2);
            dicChord.Add(key, list);
        }
        list.Add(new Chord(notes, sizeOfTile, row));
    }

    public static double Round3(double value) => Math.Round(value, 3, MidpointRounding.ToEven);

    private double SlotKey(int order)
    {
        var time = (double)(order * singleKeyDuration);
        if (durationOfSong > 0)
        {
            time %= durationOfSong;
        }
        return Round3(time);
    }

    private static IRandomSource Random => World.Current.Random;

    private bool ReadHeader(JsonElement json)
    {
        if (!json.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
        {
            return Fail("the song file has no \"header\" object");
        }
        if (!ReadPair(header, "bpm", out var first, out var second))
        {
            return false;
        }
        bpm = first;
        rushBPM = second;
        if (!ReadPair(header, "PPQ", out first, out second))
        {
            return false;
        }
        bpmIncrementPerLoop = first;
        rushBPMIncrementPerLoop = second;
        return true;
    }

    private bool ReadPair(JsonElement header, string name, out int first, out int second)
    {
        first = 0;
        second = 0;
        var text = header.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
        var items = text.Split(',');
        if (items.Length < 2)
        {
            return Fail("header \"" + name + "\" must be two numbers separated by a comma, such as \"100,160\" (found \"" + text + "\")");
        }
        first = ParseInt(items[0]);
        second = ParseInt(items[1]);
        return true;
    }

    private void ReadTrack(JsonElement track)
    {
        if (track.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        var d = (float)ReadNumber(track, "duration");
        if (!(d > 0f))
        {
            return;
        }
        durationOfSong = Round3(d + 5f * singleKeyDuration);
        var notes = ReadNotes(track);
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
                    listUpgradePointOfTier.Add(note.Time);
                }
                else
                {
                    group.Add(new Note(note.Key, note.Time, note.Duration));
                }
                e = j;
            }
            // A head note shorter than a slot would make a tile of no height that still must be touched.
            var size = Math.Max(1, (int)Round3(head.Duration / singleKeyDuration));
            var isDouble = head.Key is "D0" or "F0";
            var r = GetRandomRow(isDouble);
            if (!isDouble)
            {
                AddChordData(group, head.Time, size, r, ref score);
            }
            else
            {
                var firstHalf = new List<Note>();
                var secondHalf = new List<Note>();
                foreach (var note in group)
                {
                    (Random.Range(0, 2) == 0 ? firstHalf : secondHalf).Add(note);
                }
                AddChordData(firstHalf, head.Time, size, r, ref score);
                AddChordData(secondHalf, head.Time, size, (r + 2) % 4, ref score);
            }
            if (lastTierTime == head.Time)
            {
                listScoreByEachTier.Add(score);
            }
            i = e + 1;
        }
    }

    private static List<Note> ReadNotes(JsonElement track)
    {
        var notes = new List<Note>();
        if (!track.TryGetProperty("notes", out var array) || array.ValueKind != JsonValueKind.Array)
        {
            return notes;
        }
        foreach (var entry in array.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            var key = entry.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() ?? "" : "";
            notes.Add(new Note(key, Round3(ReadNumber(entry, "time")), Round3(ReadNumber(entry, "duration"))));
        }
        return notes;
    }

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
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 0,
        };
    }

    private static int ParseInt(string item) =>
        int.TryParse(item.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private bool Fail(string reason)
    {
        LastError = reason;
        Log.Warn("song not built : " + reason);
        return false;
    }
}
