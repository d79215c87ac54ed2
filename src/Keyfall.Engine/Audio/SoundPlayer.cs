using System.Diagnostics;

namespace Keyfall.Engine;

/// <summary>
/// Named clips from the sound folder, played on the effect channel. A clip named ahead
/// (<see cref="Preload"/>) is decoded on a worker thread and made ready for the output on the game
/// thread within a frame or two, so neither decoding nor the disk ever holds a frame; a play never
/// cuts one already sounding. The switch silences all effects.
/// </summary>
public sealed class SoundPlayer
{
    private static readonly string[] Extensions = { ".ogg", ".wav" };

    /// <summary>Time a frame may spend handing decoded clips to the output; one clip is always handed over.</summary>
    private static readonly TimeSpan PrepareBudget = TimeSpan.FromMilliseconds(2);

    private readonly ISoundOutput _output;
    private readonly string _folder;
    private readonly Dictionary<string, PcmClip?> _clips = new();
    private readonly Dictionary<string, Task<PcmClip?>> _decoding = new();
    private readonly List<string> _decoded = new();

    public SoundPlayer(ISoundOutput output, string folder)
    {
        _output = output;
        _folder = folder;
    }

    /// <summary>The effect channel's switch.</summary>
    public bool EffectsOn { get; set; } = true;

    public float Volume { get; set; } = 1f;

    /// <summary>The player's level for the piano notes of tiles, 0 to 1.</summary>
    public float PianoVolume { get; set; } = 1f;

    /// <summary>The player's level for every other sound, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public string Folder => _folder;

    /// <summary>
    /// Clips named ahead are decoded on worker threads (the window). A headless host clears it: there a
    /// clip is decoded as it is named, so what a test sees never depends on how fast the machine decodes.
    /// </summary>
    public bool DecodeOnWorkers { get; set; } = true;

    /// <summary>
    /// Whether decoded samples are kept for every world of the process that asks for the same file (the
    /// tests and the bench run many worlds). The window runs one and clears it, so a clip handed to the
    /// audio device is held only there.
    /// </summary>
    public bool ShareDecoded { get; set; } = true;

    /// <summary>Whether a clip of this name exists in the sound folder.</summary>
    public bool Exists(string name) => FindFile(name) != null;

    /// <summary>Starts decoding a clip on a worker thread, ahead of its first play; false when there is no such clip.</summary>
    public bool Preload(string name)
    {
        if (_clips.TryGetValue(name, out var known))
        {
            return known != null;
        }
        if (_decoding.ContainsKey(name))
        {
            return true;
        }
        var path = FindFile(name);
        if (path == null)
        {
            Log.Warn("sound clip not found : " + name);
            _clips[name] = null;
            return false;
        }
        if (!DecodeOnWorkers)
        {
            return Ready(name, Decode(name, path, ShareDecoded)) != null;
        }
        var share = ShareDecoded;
        _decoding[name] = Task.Run(() => Decode(name, path, share));
        return true;
    }

    /// <summary>Whether clips named ahead are still being decoded or handed to the output.</summary>
    public bool IsDecoding => _decoding.Count > 0;

    public bool IsLoaded(string name) => _clips.TryGetValue(name, out var clip) && clip != null;

    /// <summary>Hands clips whose decoding has ended to the output; the world calls it once a frame, on the game thread that owns the output.</summary>
    public void Update()
    {
        if (_decoding.Count == 0)
        {
            return;
        }
        _decoded.Clear();
        foreach (var (name, decoding) in _decoding)
        {
            if (decoding.IsCompleted)
            {
                _decoded.Add(name);
            }
        }
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < _decoded.Count && (i == 0 || Stopwatch.GetElapsedTime(start) < PrepareBudget); i++)
        {
            Finish(_decoded[i]);
        }
    }

    /// <summary>Plays an effect clip now, at the effects' level; false when it is missing or the switch is off.</summary>
    public bool Play(string name) => Start(name, EffectsVolume);

    /// <summary>Plays a piano note's clip now at the piano's level times a share (a song's note level); false when it is missing or the switch is off.</summary>
    public bool PlayNote(string name, float gain = 1f) => Start(name, PianoVolume * gain);

    private bool Start(string name, float level)
    {
        if (!EffectsOn || level <= 0f)
        {
            return false;
        }
        var clip = GetClip(name);
        if (clip == null)
        {
            return false;
        }
        _output.Play(clip, Volume * level);
        return true;
    }

    private PcmClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var ready))
        {
            return ready;
        }
        if (_decoding.ContainsKey(name))
        {
            // Asked for ahead but not decoded yet: the sound is worth the wait of this one frame.
            return Finish(name);
        }
        // Nobody named it ahead: it is decoded now, on the game thread, and the frame waits for it.
        Log.Warn("sound clip decoded on first play : " + name);
        var path = FindFile(name);
        if (path == null)
        {
            Log.Warn("sound clip not found : " + name);
            _clips[name] = null;
            return null;
        }
        return Ready(name, Decode(name, path, ShareDecoded));
    }

    private PcmClip? Finish(string name)
    {
        var decoding = _decoding[name];
        _decoding.Remove(name);
        return Ready(name, decoding.GetAwaiter().GetResult());
    }

    private PcmClip? Ready(string name, PcmClip? decoded)
    {
        var clip = decoded != null && _output.Prepare(decoded) ? decoded : null;
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Reads and decodes a clip on any thread; null (and a logged line) when it cannot be read.</summary>
    private static PcmClip? Decode(string name, string path, bool share)
    {
        try
        {
            return DecodedSounds.Decode(name, path, share);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn("sound clip unreadable : " + name + " (" + ex.Message + ")");
            return null;
        }
    }

    /// <summary>Reads and decodes the clip of that name from a sound folder, on any thread; null when there is none or it cannot be read.</summary>
    public static PcmClip? ReadClip(string folder, string name) => FindFile(folder, name) is { } path ? Decode(name, path, share: true) : null;

    private string? FindFile(string name) => FindFile(_folder, name);

    private static string? FindFile(string folder, string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            return null;
        }
        foreach (var extension in Extensions)
        {
            var path = Path.Combine(folder, name + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
