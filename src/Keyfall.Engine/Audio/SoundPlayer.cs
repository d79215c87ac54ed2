namespace Keyfall.Engine;

/// <summary>
/// Named clips from the sound folder, played on the effect channel. Clips are decoded when loaded,
/// never while playing; a play never cuts one already sounding. The switch silences all effects.
/// </summary>
public sealed class SoundPlayer
{
    private static readonly string[] Extensions = { ".ogg", ".wav" };
    private readonly ISoundOutput _output;
    private readonly string _folder;
    private readonly Dictionary<string, PcmClip?> _clips = new();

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

    /// <summary>Whether a clip of this name exists in the sound folder.</summary>
    public bool Exists(string name) => FindFile(name) != null;

    /// <summary>Decodes and prepares a clip ahead of play; false when it is missing or unreadable.</summary>
    public bool Preload(string name) => GetClip(name) != null;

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

    public bool IsLoaded(string name) => _clips.TryGetValue(name, out var clip) && clip != null;

    private PcmClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var cached))
        {
            return cached;
        }
        PcmClip? clip = null;
        var path = FindFile(name);
        if (path == null)
        {
            Log.Warn("sound clip not found : " + name);
        }
        else
        {
            try
            {
                clip = SoundDecoder.Decode(name, path);
                if (!_output.Prepare(clip))
                {
                    clip = null;
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warn("sound clip unreadable : " + name + " (" + ex.Message + ")");
            }
        }
        _clips[name] = clip;
        return clip;
    }

    private string? FindFile(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            return null;
        }
        foreach (var extension in Extensions)
        {
            var path = Path.Combine(_folder, name + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
