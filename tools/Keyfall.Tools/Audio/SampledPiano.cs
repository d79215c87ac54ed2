using System.Globalization;
using NVorbis;

namespace Keyfall.Tools.Audio;

/// <summary>
/// A piano recorded every minor third (files such as "D#4v10.ogg"): each note is its nearest recording,
/// at most a semitone away, pitch-shifted with the sinc resampler.
/// </summary>
public sealed class SampledPiano : IPianoSource
{
    private static readonly string[] SampledClasses = { "C", "D#", "F#", "A" };
    private readonly string _folder;
    private readonly string _suffix;
    private readonly SortedDictionary<int, string> _files = new();

    public SampledPiano(string folder, string suffix = "v10")
    {
        _folder = folder;
        _suffix = suffix;
        for (var octave = 0; octave <= 8; octave++)
        {
            foreach (var pitch in SampledClasses)
            {
                var path = Path.Combine(folder, pitch + octave.ToString(CultureInfo.InvariantCulture) + suffix + ".ogg");
                if (File.Exists(path))
                {
                    var midi = (octave + 1) * 12 + NoteNames.PitchClass(pitch);
                    _files[midi] = path;
                }
            }
        }
        if (_files.Count == 0)
        {
            throw new FileNotFoundException("no piano samples (*" + suffix + ".ogg) in " + folder);
        }
    }

    public string Description => "sampled piano from " + _folder + " (*" + _suffix + ".ogg)";

    public AudioClip Render(int midi, double seconds, int sampleRate)
    {
        var source = _files.Keys.OrderBy(m => Math.Abs(m - midi)).ThenByDescending(m => m).First();
        using var vorbis = new VorbisReader(_files[source]);
        var ratio = Math.Pow(2, (midi - source) / 12.0);
        var step = ratio * vorbis.SampleRate / sampleRate;
        var frames = (int)Math.Min(vorbis.TotalSamples, (long)Math.Ceiling(seconds * sampleRate * step) + 64);
        var interleaved = new float[frames * vorbis.Channels];
        var read = 0;
        while (read < interleaved.Length)
        {
            var n = vorbis.ReadSamples(interleaved, read, interleaved.Length - read);
            if (n <= 0)
            {
                break;
            }
            read += n;
        }
        var resampler = new SincResampler(step);
        var outLength = Math.Min((int)Math.Ceiling(seconds * sampleRate), resampler.OutputLengthFor(frames));
        var channels = new float[Math.Min(2, vorbis.Channels)][];
        for (var c = 0; c < channels.Length; c++)
        {
            var plain = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                plain[i] = interleaved[i * vorbis.Channels + c];
            }
            channels[c] = resampler.Process(plain, outLength);
        }
        return new AudioClip(sampleRate, channels);
    }
}
