using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Common;

namespace Keyfall.Chart;

/// <summary>
/// The catalogue of songs, built once at start from the song files and the song table, with the
/// player's progress on each song. Every change of progress is stored at once, one array per kind.
/// </summary>
public sealed class SongData : ManagerSingleton<SongData>, ISongCatalogue
{
    public const string KEY_LIST_HIGHEST_SCORE = "ListHighestScore";
    public const string KEY_LIST_TIER = "ListTier";
    public const string KEY_LIST_LOCK = "ListLock";
    public const string KEY_LIST_PLAY_COUNT = "ListPlayCount";
    public const string KEY_LIST_LIKE = "ListLike";

    /// <summary>The seasonal songs that lead the list during the Christmas period.</summary>
    public const int FirstChristmasSong = 146;
    public const int LastChristmasSong = 150;

    /// <summary>The song files in song-number order.</summary>
    public readonly List<string> listMusicFile = new();

    public readonly Dictionary<int, Music> dicMusic = new();

    public readonly List<Music> listMusic = new();

    private SongSheet songDatas = new();
    private bool _built;
    private int _generation;

    /// <summary>The arrays as stored, so that entries of songs the catalogue lacks today (a shorter table) are written back as they were.</summary>
    private readonly Dictionary<string, int[]> _storedInts = new();
    private readonly Dictionary<string, bool[]> _storedBools = new();

    public SongSheet SongDatas => songDatas;

    /// <summary>Whether the check of the song files has run and left out the songs that cannot be played.</summary>
    public bool IsSongCheckDone { get; private set; }

    /// <summary>Songs were left out after the catalogue was built: a song list already made drops them.</summary>
    public event Action? SongsLeftOut;

    public int SongCount => listMusic.Count;

    public bool HasSongMarkedNew
    {
        get
        {
            foreach (var music in listMusic)
            {
                if (music.Tag == 1)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Whether the Christmas period (the seasonal events' calendar) is on.</summary>
    public static bool IsChristmasPeriod() => UIManager.GetCurrentPeriodEvent() == PeriodEvent.Christmas;

    /// <summary>The song files of an asset folder: songs/NNN-name.json in name order.</summary>
    public static List<string> FindSongFiles(string assetsFolder)
    {
        var folder = Path.Combine(assetsFolder, "songs");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        Array.Sort(files, StringComparer.Ordinal);
        return new List<string>(files);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!_built)
        {
            var assets = World?.AssetsFolder ?? Engine.World.Current.AssetsFolder;
            Build(FindSongFiles(assets), SongSheet.Load(assets));
        }
    }

    /// <summary>Builds the catalogue from the song files and the song table, then applies the stored progress.</summary>
    public void Build(IReadOnlyList<string> musicFiles, SongSheet sheet)
    {
        _built = true;
        songDatas = sheet;
        listMusicFile.Clear();
        listMusicFile.AddRange(musicFiles);
        dicMusic.Clear();
        listMusic.Clear();
        var rows = sheet.dataArray;
        var count = listMusicFile.Count;
        if (rows.Count < count)
        {
            // Songs without a table row have no price or lock; leaving them out keeps paid songs closed.
            Log.Warn("ERROR song table too short : " + SongSheet.TableName + " has " + rows.Count + " rows for " + count + " song files; songs " + (rows.Count + 1) + " to " + count + " are left out");
            count = rows.Count;
        }
        var christmas = IsChristmasPeriod();
        for (var k = 0; k < count; k++)
        {
            var row = rows[k];
            var index = k + 1;
            var music = new Music
            {
                index = index,
                musicFile = listMusicFile[k],
                price = row.price,
                Tag = row.tag,
                stepOpen = row.stepopen,
                IsLocked = row.locked == 1,
                playCount = 0,
                listIndex = christmas && index >= FirstChristmasSong && index <= LastChristmasSong ? index - LastChristmasSong : index,
                musicTitle = GameText.Get("SONG_TITLE_" + index),
                musicComposer = GameText.Get("SONG_COMPOSER_" + index),
            };
            dicMusic[index] = music;
            listMusic.Add(music);
        }
        ApplyStoredProgress();
        StartSongCheck();
    }

    /// <summary>
    /// A song whose file cannot be played stays in its place (its stored progress is kept by position)
    /// but leaves the song list, with a log line; the rest of the catalogue plays on.
    /// </summary>
    public void LeaveOut(int index, string reason)
    {
        if (MarkLeftOut(index, reason))
        {
            SongsLeftOut?.Invoke();
        }
    }

    private bool MarkLeftOut(int index, string reason)
    {
        if (!dicMusic.TryGetValue(index, out var music) || music.IsRefused)
        {
            return false;
        }
        music.IsRefused = true;
        Log.Warn("ERROR song left out : " + index + " " + Path.GetFileName(music.musicFile) + " (" + reason + ")");
        return true;
    }

    /// <summary>
    /// Whether the song files are checked off the game thread (the game: 150 charts take a few hundred ms);
    /// a test clears it so the answer is there at once and never lands in the middle of what it measures.
    /// </summary>
    public bool CheckFilesOnWorker { get; set; } = true;

    /// <summary>A list made before the worker's answer drops the refused songs then.</summary>
    private void StartSongCheck()
    {
        IsSongCheckDone = false;
        var generation = ++_generation;
        var world = World ?? Engine.World.Current;
        var files = new List<string>(listMusicFile.Count);
        foreach (var music in listMusic)
        {
            files.Add(music.musicFile);
        }
        if (!CheckFilesOnWorker)
        {
            LeaveOutRefused(SongFileCheck.Refused(files));
            return;
        }
        SongFileCheck.Run(files).ContinueWith(check => world.MainThread.Post(() =>
        {
            if (generation != _generation)
            {
                return;
            }
            if (check.IsCompletedSuccessfully)
            {
                LeaveOutRefused(check.Result);
            }
            else
            {
                Log.Warn("song check failed : " + check.Exception?.GetBaseException().Message);
                IsSongCheckDone = true;
            }
        }), TaskScheduler.Default);
    }

    private void LeaveOutRefused(List<(int Index, string Reason)> refused)
    {
        var any = false;
        foreach (var (index, reason) in refused)
        {
            any |= MarkLeftOut(index, reason);
        }
        IsSongCheckDone = true;
        if (any)
        {
            SongsLeftOut?.Invoke();
        }
    }

    public void SetHighestScore(int index, int value)
    {
        if (Find(index) is { } music)
        {
            music.HighestScore = value;
            if (!SavedAsOwn(music))
            {
                StoreInts(KEY_LIST_HIGHEST_SCORE, static m => m.HighestScore);
            }
        }
    }

    public void SetTier(int index, int value)
    {
        if (Find(index) is { } music)
        {
            music.Tier = value;
            if (!SavedAsOwn(music))
            {
                StoreInts(KEY_LIST_TIER, static m => m.Tier);
            }
        }
    }

    public void SetLock(int index, bool value)
    {
        if (Find(index) is { } music)
        {
            music.IsLocked = value;
            StoreBools(KEY_LIST_LOCK, static m => m.IsLocked);
        }
    }

    public void SetPlayCount(int index, int value)
    {
        if (Find(index) is { } music)
        {
            music.playCount = value;
            if (!SavedAsOwn(music))
            {
                StoreInts(KEY_LIST_PLAY_COUNT, static m => m.playCount);
            }
        }
    }

    /// <summary>Stores every song's like flag; the caller sets <see cref="Music.IsLike"/> first.</summary>
    public void SaveSongLike() => StoreBools(KEY_LIST_LIKE, static m => m.IsLike);

    public int GetTotalScore()
    {
        var total = 0;
        foreach (var music in listMusic)
        {
            total += music.HighestScore;
        }
        return total;
    }

    /// <summary>A catalogue song by its number, or one of the player's own songs.</summary>
    public bool TryGetSong(int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Music? music)
    {
        music = OwnSongs.IsOwn(index) ? OwnSongs.Inst.Find(index) : dicMusic.GetValueOrDefault(index);
        return music != null;
    }

    /// <summary>An own song's progress is kept with the own songs' list, not in the catalogue's arrays.</summary>
    private static bool SavedAsOwn(Music music)
    {
        if (!OwnSongs.IsOwn(music.index))
        {
            return false;
        }
        OwnSongs.Inst.Save();
        return true;
    }

    private Music? Find(int index)
    {
        if (OwnSongs.IsOwn(index) && OwnSongs.Inst.Find(index) is { } own)
        {
            return own;
        }
        if (index >= 1 && index <= listMusic.Count)
        {
            return listMusic[index - 1];
        }
        Log.Warn("no song numbered " + index);
        return null;
    }

    private void ApplyStoredProgress()
    {
        var settings = Store;
        var scores = _storedInts[KEY_LIST_HIGHEST_SCORE] = settings.GetIntArray(KEY_LIST_HIGHEST_SCORE);
        var tiers = _storedInts[KEY_LIST_TIER] = settings.GetIntArray(KEY_LIST_TIER);
        var locks = _storedBools[KEY_LIST_LOCK] = settings.GetBoolArray(KEY_LIST_LOCK);
        var counts = _storedInts[KEY_LIST_PLAY_COUNT] = settings.GetIntArray(KEY_LIST_PLAY_COUNT);
        var likes = _storedBools[KEY_LIST_LIKE] = settings.GetBoolArray(KEY_LIST_LIKE);
        for (var k = 0; k < listMusic.Count; k++)
        {
            var music = listMusic[k];
            if (k < scores.Length)
            {
                music.HighestScore = scores[k];
            }
            if (k < tiers.Length)
            {
                music.Tier = tiers[k];
            }
            if (k < locks.Length)
            {
                music.IsLocked = locks[k];
            }
            if (k < counts.Length)
            {
                music.playCount = counts[k];
            }
            if (k < likes.Length)
            {
                music.IsLike = likes[k];
            }
        }
    }

    /// <summary>Stores one kind of progress for every song; never fewer entries than were stored.</summary>
    private void StoreInts(string key, Func<Music, int> value)
    {
        var stored = _storedInts.GetValueOrDefault(key) ?? Array.Empty<int>();
        var values = new int[Math.Max(stored.Length, listMusic.Count)];
        for (var k = 0; k < values.Length; k++)
        {
            values[k] = k < listMusic.Count ? value(listMusic[k]) : stored[k];
        }
        _storedInts[key] = values;
        Store.SetIntArray(key, values);
    }

    private void StoreBools(string key, Func<Music, bool> value)
    {
        var stored = _storedBools.GetValueOrDefault(key) ?? Array.Empty<bool>();
        var values = new bool[Math.Max(stored.Length, listMusic.Count)];
        for (var k = 0; k < values.Length; k++)
        {
            values[k] = k < listMusic.Count ? value(listMusic[k]) : stored[k];
        }
        _storedBools[key] = values;
        Store.SetBoolArray(key, values);
    }

    private ISettingsStore Store => (World ?? Engine.World.Current).Settings;
}
