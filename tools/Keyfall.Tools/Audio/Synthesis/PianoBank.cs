using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>
/// The game's own piano clips as raw material for stingers, read back from the sound folder: each
/// shortened to a stinger's ring and set to the peak the stingers were balanced with.
/// </summary>
public sealed class PianoBank
{
    private const double RingSeconds = 2.0;
    private const double FadeSeconds = 0.6;
    private const double PeakDbfs = -9;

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
                var note = clip.ToMono().Slice(0, (int)(RingSeconds * clip.SampleRate));
                NoteShaper.FadeOut(note, FadeSeconds);
                note.NormalisePeak(PeakDbfs);
                samples = note.Channels[0];
                _notes[midi] = samples;
            }
            return samples;
        }
    }
}
