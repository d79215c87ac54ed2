using System.Text.Json;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Chart;

/// <summary>
/// The player's own songs (the Mine tab), made from their MIDI and ABC files. Each song file lives in
/// the data folder's "mine" folder, never among the shipped assets; the list with each song's
/// progress is one key of the settings store, so the end of a game stores an own song's best in the
/// same transaction as the rest. Own songs stay out of the catalogue's positional progress and the
/// total score.
/// </summary>
public sealed class OwnSongs : ManagerSingleton<OwnSongs>
{
    public const string KEY_MINE_SONGS = "MineSongs";
    public const string KEY_MINE_NEXT_ID = "MineNextId";
    public const string FolderName = "mine";

    /// <summary>Song numbers of own songs start above this, well clear of the catalogue's.</summary>
    public const int IndexBase = 100_000;

    /// <summary>More than a list can sensibly hold; beyond it a song is refused rather than the list grown without end.</summary>
    public const int MostSongs = 1000;

    private const string FilePrefix = "song-";

    private readonly List<Music> _songs = new();
    private readonly Dictionary<int, string> _sources = new();
    private string? _folder;

    /// <summary>The data folder the songs are kept in; null keeps them in a folder of this run only.</summary>
    public string? DataFolder { get; init; }

    public IReadOnlyList<Music> Songs => _songs;

    /// <summary>Raised on the game thread when a song was added or removed.</summary>
    public event Action? Changed;

    public static bool IsOwn(int index) => index > IndexBase;

    /// <summary>The folder of the song files, made when first needed.</summary>
    public string Folder => _folder ??= DataFolder != null
        ? Path.Combine(DataFolder, FolderName)
        : Path.Combine(Path.GetTempPath(), "keyfall-mine-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    protected override void Awake()
    {
        base.Awake();
        Load();
    }

    public Music? Find(int index)
    {
        foreach (var song in _songs)
        {
            if (song.index == index)
            {
                return song;
            }
        }
        return null;
    }

    /// <summary>The file name the song was made from.</summary>
    public string SourceOf(Music song) => _sources.GetValueOrDefault(song.index, "");

    /// <summary>
    /// Keeps an imported song: its file first (written whole through a temporary file), then the list,
    /// so a crash in between leaves at most a stray file, which the next start clears. Null when the
    /// file cannot be written or the list is full; nothing is changed then.
    /// </summary>
    public Music? Add(string title, string composer, string source, string songFile)
    {
        if (_songs.Count >= MostSongs)
        {
            Log.Warn("own song not added : the list already holds " + MostSongs + " songs");
            return null;
        }
        var id = Math.Max(Store.GetInt(KEY_MINE_NEXT_ID, 1), NextFreeId());
        var path = SongPath(id);
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(songFile);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("own song not saved : " + path + " (" + ex.Message + ")");
            return null;
        }
        var song = NewSong(id, MetaTextOrDefault(title, source), composer, path);
        _songs.Add(song);
        _sources[song.index] = source;
        Store.RunInTransaction(() =>
        {
            Save();
            Store.SetInt(KEY_MINE_NEXT_ID, id + 1);
        });
        Changed?.Invoke();
        return song;
    }

    /// <summary>Takes a song and its progress off the list, then deletes its file.</summary>
    public bool Remove(Music song)
    {
        if (!_songs.Remove(song))
        {
            return false;
        }
        _sources.Remove(song.index);
        Save();
        try
        {
            File.Delete(song.musicFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The list no longer names it; the next start clears the file.
            Log.Warn("own song file not deleted : " + song.musicFile + " (" + ex.Message + ")");
        }
        Changed?.Invoke();
        return true;
    }

    /// <summary>Stores the list with every song's progress (the caller has set it on the song).</summary>
    public void Save()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var song in _songs)
            {
                json.WriteStartObject();
                json.WriteNumber("id", song.index - IndexBase);
                json.WriteString("title", song.musicTitle);
                json.WriteString("composer", song.musicComposer);
                json.WriteString("source", SourceOf(song));
                json.WriteNumber("score", song.HighestScore);
                json.WriteNumber("tier", song.Tier);
                json.WriteNumber("plays", song.playCount);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        Store.SetString(KEY_MINE_SONGS, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>The stored list, each entry checked field by field; entries whose file is gone are left out, and stray files are cleared.</summary>
    private void Load()
    {
        _songs.Clear();
        _sources.Clear();
        var text = Store.GetString(KEY_MINE_SONGS);
        if (text.Length > 0)
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind == JsonValueKind.Array)
                {
                    foreach (var entry in document.RootElement.EnumerateArray())
                    {
                        LoadEntry(entry);
                    }
                }
            }
            catch (JsonException ex)
            {
                Log.Warn("own song list unreadable, kept as it is : " + ex.Message);
            }
        }
        ClearStrayFiles();
    }

    private void LoadEntry(JsonElement entry)
    {
        var id = entry.ValueKind == JsonValueKind.Object ? Int(entry, "id", 0) : 0;
        if (id <= 0 || id > int.MaxValue - IndexBase || Find(IndexBase + id) != null || _songs.Count >= MostSongs)
        {
            Log.Warn("own song entry skipped : " + entry.GetRawText());
            return;
        }
        var path = SongPath(id);
        if (!File.Exists(path))
        {
            Log.Warn("own song " + id + " has no file (" + path + "); left out");
            return;
        }
        var source = Text(entry, "source");
        var song = NewSong(id, MetaTextOrDefault(Text(entry, "title"), source), Text(entry, "composer"), path);
        song.HighestScore = Math.Max(0, Int(entry, "score", 0));
        song.Tier = Math.Clamp(Int(entry, "tier", -1), -1, 5);
        song.playCount = Math.Max(0, Int(entry, "plays", 0));
        _songs.Add(song);
        _sources[song.index] = source;
    }

    private void ClearStrayFiles()
    {
        if (DataFolder == null || !Directory.Exists(Folder))
        {
            return;
        }
        foreach (var file in Directory.GetFiles(Folder))
        {
            var name = Path.GetFileName(file);
            var kept = name.StartsWith(FilePrefix, StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(FilePrefix.Length, name.Length - FilePrefix.Length - 5), out var id) && Find(IndexBase + id) != null;
            if (!kept)
            {
                try
                {
                    File.Delete(file);
                    Log.Info("stray own song file cleared : " + name);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warn("stray own song file not cleared : " + name + " (" + ex.Message + ")");
                }
            }
        }
    }

    private Music NewSong(int id, string title, string composer, string path) => new()
    {
        index = IndexBase + id,
        musicFile = path,
        musicTitle = title,
        musicComposer = composer,
        listIndex = id,
    };

    private int NextFreeId()
    {
        var next = 1;
        foreach (var song in _songs)
        {
            next = Math.Max(next, song.index - IndexBase + 1);
        }
        return next;
    }

    private string SongPath(int id) => Path.Combine(Folder, FilePrefix + id + ".json");

    private static string MetaTextOrDefault(string title, string source)
    {
        var clean = Import.MetaText.Clean(title);
        return clean.Length > 0 ? clean : Import.MetaText.Clean(Path.GetFileNameWithoutExtension(source));
    }

    private static int Int(JsonElement entry, string name, int fallback) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : fallback;

    private static string Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? Import.MetaText.Clean(value.GetString() ?? "") : "";

    private ISettingsStore Store => (World ?? Engine.World.Current).Settings;
}
