using Keyfall.Engine;

namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>The game's own piano clips as raw material for stingers, read back from the sound folder.</summary>
public sealed class PianoBank
{
    private readonly string _folder;
    private readonly Dictionary<int, float[]> _notes = new();

    public PianoBank(string folder)
    {
        _folder = folder;
    }

    /// <summary>Whether every piano note clip is in the folder (gen-piano has run).</summary>
    public bool Complete() => NoteNames.PianoNotes().All(n => File.Exists(Path.Combine(_folder, n + ".ogg")) || File.Exists(Path.Combine(_folder, n + ".wav")));

    public float[] Note(int midi)
    {
        lock (_notes)
        {
            if (!_notes.TryGetValue(midi, out var samples))
            {
                var name = NoteNames.Name(midi);
                var path = Path.Combine(_folder, name + ".ogg");
                var clip = AudioClip.FromPcm(SoundDecoder.Decode(name, File.Exists(path) ? path : Path.ChangeExtension(path, ".wav")));
                samples = clip.ToMono().Channels[0];
                _notes[midi] = samples;
            }
            return samples;
        }
    }
}
