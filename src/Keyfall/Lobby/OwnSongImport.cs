using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Lobby;

/// <summary>
/// Makes the player's MIDI and ABC files (dropped on the window, or named with --import) into songs
/// of the Mine list. A file is read and arranged off the game thread, one at a time, while a small
/// indicator shows; the song is then checked as the game would build it and kept by
/// <see cref="OwnSongs"/> at once, so quitting early loses nothing. The lobby shows it (or, for a file
/// that cannot be a song and changed nothing, a message in the player's language) once it is up and no
/// dialog is open.
/// </summary>
public sealed class OwnSongImport : ManagerSingleton<OwnSongImport>
{
    public static readonly string[] Extensions = [".mid", ".midi", ".abc"];

    private readonly Queue<string> _waiting = new();
    private readonly Queue<(Outcome Outcome, Music? Song)> _done = new();
    private Task<Outcome>? _running;
    private World? _subscribed;
    private ImportProgress? _progress;

    /// <summary>What reading one file came to: a song, or the reason it is not one.</summary>
    public sealed record Outcome(string FileName, ImportedSong? Song, ImportProblem Problem);

    /// <summary>Whether a file is being read or waits its turn.</summary>
    public bool IsBusy => _running != null || _waiting.Count > 0;

    /// <summary>Whether an outcome waits for the lobby to show it.</summary>
    public bool HasWaitingOutcome => _done.Count > 0;

    public void Import(string path)
    {
        Log.Info("own song to import : " + path);
        _waiting.Enqueue(path);
    }

    /// <summary>
    /// Reads a file into a song as the game will play it, or says why it cannot be one; the song's notes
    /// are levelled like the catalogue's from the clips in <paramref name="soundFolder"/>. Runs on any thread.
    /// </summary>
    public static Outcome Read(string path, string soundFolder)
    {
        var fileName = Path.GetFileName(path);
        if (Array.IndexOf(Extensions, Path.GetExtension(path).ToLowerInvariant()) < 0)
        {
            return new Outcome(fileName, null, ImportProblem.NotMusic);
        }
        try
        {
            var song = SongImporter.Import(path);
            var chart = ChartBuilder.Build(song.SongFile, new SeededRandom(1), Array.Empty<int>());
            if (!chart.IsBuilt)
            {
                Log.Warn("own song " + fileName + " arranged but not playable : " + chart.Error);
                return new Outcome(fileName, null, ImportProblem.Unplayable);
            }
            return new Outcome(fileName, Levelled(song, chart, soundFolder), ImportProblem.Unplayable);
        }
        catch (SongImportException ex)
        {
            Log.Info("own song refused : " + ex.Message);
            return new Outcome(fileName, null, ex.Problem);
        }
        catch (Exception ex)
        {
            // A player's file must never bring the game down; the log keeps what went wrong.
            Log.Warn("own song import failed : " + fileName + " : " + ex);
            return new Outcome(fileName, null, ImportProblem.Unplayable);
        }
    }

    /// <summary>
    /// The song with the note level ("gain") that puts it at the catalogue's loudness: without it a
    /// player's song plays several dB louder than the songs around it. Unchanged when no clip sounds.
    /// </summary>
    private static ImportedSong Levelled(ImportedSong song, Chart.SongChart chart, string soundFolder)
    {
        if (SongLevel.Estimate(chart, soundFolder) is not { } gain)
        {
            return song;
        }
        song.Chart.GainDb = gain;
        return song with { SongFile = SongFileWriter.Write(song.Chart) };
    }

    /// <summary>The player's words for why a file was refused.</summary>
    public static string Reason(ImportProblem problem)
    {
        return problem switch
        {
            ImportProblem.NotMusic => Texts.Get("MINE_PROBLEM_NOT_MUSIC", "It is not a MIDI file or an ABC tune."),
            ImportProblem.Truncated => Texts.Get("MINE_PROBLEM_TRUNCATED", "The file is incomplete: it stops in the middle."),
            ImportProblem.Damaged => Texts.Get("MINE_PROBLEM_DAMAGED", "The file is damaged."),
            ImportProblem.Unsupported => Texts.Get("MINE_PROBLEM_UNSUPPORTED", "Its timing (frames per second) is not supported."),
            ImportProblem.NoNotes => Texts.Get("MINE_PROBLEM_NO_NOTES", "It has too few notes to play."),
            ImportProblem.TooLarge => Texts.Get("MINE_PROBLEM_TOO_LARGE", "It is too large to be a song."),
            ImportProblem.Unreadable => Texts.Get("MINE_PROBLEM_UNREADABLE", "The file could not be opened."),
            _ => Texts.Get("MINE_PROBLEM_UNPLAYABLE", "Its music cannot be made into tiles."),
        };
    }

    protected override void OnEnable()
    {
        _subscribed = World;
        if (_subscribed != null)
        {
            _subscribed.FilesDropped += OnFilesDropped;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.FilesDropped -= OnFilesDropped;
            _subscribed = null;
        }
    }

    protected override void Update()
    {
        if (_running is { IsCompleted: true } finished)
        {
            var outcome = finished.Result;
            _done.Enqueue((outcome, outcome.Song is { } song ? OwnSongs.Inst.Add(song.Title, song.Composer, outcome.FileName, song.SongFile) : null));
            _running = null;
        }
        if (_running == null && _waiting.Count > 0)
        {
            var path = _waiting.Dequeue();
            var sounds = (World ?? Engine.World.Current).Sound.Folder;
            _running = Task.Run(() => Read(path, sounds));
            ShowProgress(Path.GetFileName(path));
        }
        else if (_running == null && _progress != null)
        {
            _progress.SetActive(false);
        }
        if (_done.Count > 0 && World?.FindActive<UILobby>() is { } lobby && PopupManager.Inst.CurrentPopup == null && !SceneControlManager.Inst.IsLoadingScene)
        {
            var (outcome, song) = _done.Dequeue();
            Present(outcome, song, lobby);
        }
    }

    private void OnFilesDropped(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
        {
            Import(path);
        }
    }

    private void ShowProgress(string fileName)
    {
        if (_progress == null || _progress.IsDestroyed)
        {
            _progress = (World ?? Engine.World.Current).OverlayLayer.Add(new ImportProgress());
        }
        _progress.Show(Texts.Format("MINE_IMPORTING", "Adding {0}", fileName));
    }

    private static void Present(Outcome outcome, Music? music, UILobby lobby)
    {
        if (music != null)
        {
            lobby.ShowOwnSong(music);
            UIManager.Inst.toast?.Show(Texts.Format("MINE_ADDED", "\u201C{0}\u201D is now in Mine.", music.musicTitle));
        }
        else
        {
            var reason = outcome.Song != null ? Texts.Get("MINE_PROBLEM_NOT_SAVED", "It could not be saved in the game's folder.") : Reason(outcome.Problem);
            PopupManager.Inst.Open(PopupType.PopupOwnSongProblem);
            PopupManager.Inst.Current<UIPopupOwnSongProblem>()?.SetMessage(
                Texts.Format("MINE_PROBLEM_FORMAT", "{0} could not be added. {1}", outcome.FileName, reason));
        }
    }
}
