// Chart/ sits just above Common/: song files, charts and the catalogue. It uses only Common/.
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
    public const int TierPointsPerSong = ChartBuilder.TierPointsPerSong;

    /// <summary>Slot time (song seconds, 3 decimals) to the chords shown in that slot.</summary>
    public readonly Dictionary<double, List<Chord>> dicChord = new();

    /// <summary>Song times of the tier points, in file order.</summary>
    public readonly List<double> listUpgradePointOfTier = new();

    /// <summary>After a build: the score needed for tiers 0 to 5 (three stars, three crowns).</summary>
    public readonly List<int> listScoreByEachTier = new();

    /// <summary>The lane or lanes of the previous tile; kept from song to song.</summary>
    public readonly List<int> listPrevRow = new();

    /// <summary>Song seconds per slot (one row on screen).</summary>
    public readonly float singleKeyDuration = ChartBuilder.SingleKeyDuration;

    public int bpm;
    public int rushBPM;
    public int bpmIncrementPerLoop;

    /// <summary>The volume the current song's notes play at (its header's gain as a factor).</summary>
    public float noteVolume = 1f;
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

    /// <summary>The small changes the last build made to keep its file playable (a tile shortened or left out).</summary>
    public IReadOnlyList<string> LastMends { get; private set; } = Array.Empty<string>();

    /// <summary>Number of tier scores the file itself gave in the last build (before the derived crowns).</summary>
    public int FileTierScoreCount { get; private set; }

    /// <summary>Builds the chart of a song file's text for a catalogue song and, on success, asks for the game scene.</summary>
    public bool ParseTheSong(string textAsset, Music? music)
    {
        curMusic = music;
        using var document = ChartBuilder.ReadSongFile(textAsset, out var error);
        var built = document != null ? ParseTheSong(document.RootElement) : Fail(error);
        if (!built && music != null && SongData.HasInstance)
        {
            SongData.Inst.LeaveOut(music.index, LastError);
        }
        return built;
    }

    /// <summary>
    /// The one way a chosen catalogue song starts: reads its file and builds its chart, which asks for
    /// the game scene unless <see cref="isTestTool"/> is set; false when the file cannot be read or built.
    /// </summary>
    public bool PlaySong(Music music)
    {
        string text;
        try
        {
            text = File.ReadAllText(music.musicFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail("the song file is unreadable : " + music.musicFile + " (" + ex.Message + ")");
        }
        return ParseTheSong(text, music);
    }

    /// <summary>Builds the chart of a parsed song file; false (with <see cref="LastError"/>) when it cannot be built.</summary>
    public bool ParseTheSong(JsonElement jsonData)
    {
        var chart = ChartBuilder.Build(jsonData, Random, listPrevRow);
        Apply(chart);
        LastError = "";
        LastMends = chart.Mends;
        foreach (var mend in chart.Mends)
        {
            Log.Warn("song mended : " + mend);
        }
        if (!chart.IsBuilt)
        {
            return Fail(chart.Error);
        }
        if (!isTestTool)
        {
            SceneControlManager.Inst.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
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
    public int GetRandomRow(bool isDoubleTile) => ChartBuilder.PickLane(listPrevRow, isDoubleTile, Random, _candidates);

    /// <summary>Adds a tile to the chart under its slot time and its score (2 x size - 1) to the running score.</summary>
    public void AddChordData(List<Note> notes, double key, int sizeOfTile, int row, ref int score) =>
        ChartBuilder.AddChord(dicChord, notes, key, sizeOfTile, row, ref score);

    public static double Round3(double value) => ChartBuilder.Round3(value);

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

    /// <summary>The chart replaces the last one whole; what a failed build read stays, as the tools report it.</summary>
    private void Apply(SongChart chart)
    {
        dicChord.Clear();
        foreach (var (key, chords) in chart.Chords)
        {
            dicChord.Add(key, chords);
        }
        listUpgradePointOfTier.Clear();
        listUpgradePointOfTier.AddRange(chart.TierPoints);
        listScoreByEachTier.Clear();
        listScoreByEachTier.AddRange(chart.TierScores);
        FileTierScoreCount = chart.FileTierScoreCount;
        listPrevRow.Clear();
        listPrevRow.AddRange(chart.LastLanes);
        if (chart.HasHeader)
        {
            bpm = chart.Bpm;
            rushBPM = chart.RushBpm;
            bpmIncrementPerLoop = chart.BpmIncrementPerLoop;
            rushBPMIncrementPerLoop = chart.RushBpmIncrementPerLoop;
            noteVolume = (float)Math.Pow(10, chart.NoteGainDb / 20);
        }
        if (chart.DurationOfSong is { } duration)
        {
            // A song without a track of positive duration keeps the last song's pass length.
            durationOfSong = duration;
        }
    }

    private bool Fail(string reason)
    {
        LastError = reason;
        Log.Warn("song not built : " + reason);
        return false;
    }
}
