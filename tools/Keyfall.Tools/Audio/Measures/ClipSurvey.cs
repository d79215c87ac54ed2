using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>Measures every clip of a sound folder: the piano notes lowest first, then the other clips by name.</summary>
public static class ClipSurvey
{
    /// <summary>The figures of every readable clip; the names of clips that do not decode go to unreadable.</summary>
    public static IReadOnlyList<MeasuredClip> Measure(string soundsFolder, out IReadOnlyList<string> unreadable)
    {
        var files = Directory.Exists(soundsFolder)
            ? Directory.GetFiles(soundsFolder).Where(f => f.EndsWith(".ogg", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal)).ToArray()
            : Array.Empty<string>();
        var measured = new MeasuredClip?[files.Length];
        var failed = new string?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var name = Path.GetFileNameWithoutExtension(files[i]);
            AudioClip clip;
            try
            {
                clip = AudioClip.FromPcm(SoundDecoder.Decode(name, files[i]));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                failed[i] = Path.GetFileName(files[i]) + " (" + ex.Message + ")";
                return;
            }
            if (clip.Length == 0)
            {
                failed[i] = Path.GetFileName(files[i]) + " (no samples)";
                return;
            }
            var midi = name == NoteNames.FailureTone ? -1 : NoteNames.Midi(name);
            measured[i] = new MeasuredClip(name, midi, ClipFigures.Of(clip), midi >= 0 ? PitchMeter.Cents(clip, midi) : double.NaN);
        });
        unreadable = failed.OfType<string>().Order(StringComparer.Ordinal).ToList();
        return measured.OfType<MeasuredClip>().OrderBy(c => c.IsNote ? 0 : 1).ThenBy(c => c.Midi).ThenBy(c => c.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The loudness step from each piano note to the one a semitone below it (NaN for the lowest).</summary>
    public static double StepFromBelow(IReadOnlyList<MeasuredClip> clips, MeasuredClip note)
    {
        foreach (var other in clips)
        {
            if (other.IsNote && other.Midi == note.Midi - 1)
            {
                return note.Figures.Lufs - other.Figures.Lufs;
            }
        }
        return double.NaN;
    }
}
