using Keyfall.Engine;

namespace Keyfall.Tools.Audio;

/// <summary>
/// Mixes played clips the way the game's audio output does: every clip summed at its start time and
/// volume, stereo clips left and right, mono clips panned to the centre at equal power, and a
/// look-ahead limiter on the sum where it would clip (as OpenAL Soft's output limiter does).
/// </summary>
public sealed class GameMix
{
    private const float CentrePan = 0.70710677f;
    private const float Ceiling = 0.98f;
    private readonly int _sampleRate;
    private float[] _left = Array.Empty<float>();
    private float[] _right = Array.Empty<float>();
    private readonly Dictionary<PcmClip, float[][]> _converted = new();

    public GameMix(int sampleRate = 44100)
    {
        _sampleRate = sampleRate;
    }

    public void Add(PcmClip clip, double atSeconds, float volume)
    {
        var channels = Converted(clip);
        var offset = (int)Math.Round(Math.Max(0, atSeconds) * _sampleRate);
        var length = channels[0].Length;
        if (offset + length > _left.Length)
        {
            var size = Math.Max(offset + length, _left.Length * 2);
            Array.Resize(ref _left, size);
            Array.Resize(ref _right, size);
        }
        var gain = channels.Length == 1 ? volume * CentrePan : volume;
        var left = channels[0];
        var right = channels[channels.Length - 1];
        for (var i = 0; i < length; i++)
        {
            _left[offset + i] += left[i] * gain;
            _right[offset + i] += right[i] * gain;
        }
    }

    /// <summary>The mix up to its last sound, limited; says how far the limiter had to pull the level down.</summary>
    public AudioClip Finish(out double maxReductionDb, out double limitedShare) => Finish(out maxReductionDb, out limitedShare, out _, out _);

    /// <summary>The mix, limited; also the sum's highest peak (linear) and its loudness before the limiter.</summary>
    public AudioClip Finish(out double maxReductionDb, out double limitedShare, out double unlimitedPeak, out double unlimitedLufs)
    {
        var end = _left.Length;
        while (end > 0 && _left[end - 1] == 0 && _right[end - 1] == 0)
        {
            end--;
        }
        var left = _left.AsSpan(0, end).ToArray();
        var right = _right.AsSpan(0, end).ToArray();
        unlimitedPeak = 0;
        for (var i = 0; i < end; i++)
        {
            unlimitedPeak = Math.Max(unlimitedPeak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }
        unlimitedLufs = Measures.Loudness.Integrated(new AudioClip(_sampleRate, left, right));
        var gains = LimiterGains(left, right);
        var lowest = 1f;
        var limited = 0;
        for (var i = 0; i < end; i++)
        {
            left[i] *= gains[i];
            right[i] *= gains[i];
            lowest = Math.Min(lowest, gains[i]);
            limited += gains[i] < 0.999f ? 1 : 0;
        }
        maxReductionDb = -ClipMeasure.ToDb(lowest);
        limitedShare = end == 0 ? 0 : limited / (double)end;
        return new AudioClip(_sampleRate, left, right);
    }

    /// <summary>Gain per sample: ramps down 2 ms ahead of a peak over the ceiling, recovers over about 100 ms.</summary>
    private float[] LimiterGains(float[] left, float[] right)
    {
        var n = left.Length;
        var gains = new float[n];
        var ramp = 1f / Math.Max(1, _sampleRate / 500);
        var next = 1f;
        for (var i = n - 1; i >= 0; i--)
        {
            var peak = Math.Max(Math.Abs(left[i]), Math.Abs(right[i]));
            var needed = peak > Ceiling ? Ceiling / peak : 1f;
            next = Math.Min(needed, next + ramp);
            gains[i] = next;
        }
        var release = 1f - MathF.Exp(-1f / (0.1f * _sampleRate));
        var current = 1f;
        for (var i = 0; i < n; i++)
        {
            current = Math.Min(gains[i], current + (1f - current) * release);
            gains[i] = current;
        }
        return gains;
    }

    private float[][] Converted(PcmClip clip)
    {
        if (_converted.TryGetValue(clip, out var cached))
        {
            return cached;
        }
        var channels = AudioClip.FromPcm(clip).Channels;
        if (clip.SampleRate != _sampleRate)
        {
            var resampler = new SincResampler(clip.SampleRate / (double)_sampleRate);
            channels = channels.Select(c => resampler.Process(c, resampler.OutputLengthFor(c.Length))).ToArray();
        }
        _converted[clip] = channels;
        return channels;
    }
}
