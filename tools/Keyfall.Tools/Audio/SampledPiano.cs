using System.Globalization;
using NVorbis;
using Keyfall.Import;

namespace Keyfall.Tools.Audio;

/// <summary>
/// A piano recorded every minor third (files such as "D#4v10.ogg"): each note is its nearest recording,
/// at most a semitone away, pitch-shifted with the sinc resampler. Each recording's own pitch is
/// measured first and put right in the same shift: a recording may be sharp by a stretch tuning's
/// tens of cents, or (the top C of one set) a whole semitone.
/// </summary>
public sealed class SampledPiano : IPianoSource
{
    private static readonly string[] SampledClasses = { "C", "D#", "F#", "A" };
    private readonly string _folder;
    private readonly string _suffix;
    private readonly SortedDictionary<int, string> _files = new();
    private readonly Dictionary<int, double> _centsOff = new();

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
        foreach (var midi in _files.Keys)
        {
            var cents = Measures.PitchMeter.Cents(Read(midi, MeasureSeconds, out _), midi);
            _centsOff[midi] = double.IsNaN(cents) ? 0 : cents;
        }
    }

    private const double MeasureSeconds = 1.2;

    /// <summary>How far each recording sounds from its name, in cents, as measured.</summary>
    public IReadOnlyDictionary<int, double> CentsOff => _centsOff;

    public string Description => "sampled piano from " + _folder + " (*" + _suffix + ".ogg)";

    public AudioClip Render(int midi, double seconds, int sampleRate)
    {
        var source = _files.Keys.OrderBy(m => Math.Abs(m - midi)).ThenByDescending(m => m).First();
        var ratio = Math.Pow(2, (midi - source) / 12.0 - _centsOff[source] / 1200.0);
        var raw = Read(source, seconds * ratio, out var frames);
        var step = ratio * raw.SampleRate / sampleRate;
        var resampler = new SincResampler(step);
        var outLength = Math.Min((int)Math.Ceiling(seconds * sampleRate), resampler.OutputLengthFor(frames));
        return new AudioClip(sampleRate, raw.Channels.Select(c => resampler.Process(c, outLength)).ToArray());
    }

    /// <summary>The recording's first seconds (a few samples more, for the resampler's reach).</summary>
    private AudioClip Read(int source, double seconds, out int frames)
    {
        using var vorbis = new VorbisReader(_files[source]);
        var wanted = (long)Math.Ceiling(seconds * vorbis.SampleRate) + 64;
        frames = (int)Math.Min(vorbis.TotalSamples, wanted);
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
        var channels = new float[Math.Min(2, vorbis.Channels)][];
        for (var c = 0; c < channels.Length; c++)
        {
            channels[c] = new float[frames];
            for (var i = 0; i < frames; i++)
            {
                channels[c][i] = interleaved[i * vorbis.Channels + c];
            }
        }
        return new AudioClip(vorbis.SampleRate, channels);
    }
}
