namespace Keyfall.Engine;

/// <summary>A decoded sound: 16-bit samples, interleaved when there are two channels.</summary>
public sealed class PcmClip
{
    private short[] _samples;

    public PcmClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>The samples; empty once an output that keeps its own copy has let them go (<see cref="ReleaseSamples"/>).</summary>
    public short[] Samples => _samples;

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel, kept when the samples are let go.</summary>
    public int Frames { get; }

    public double DurationSeconds => Frames / (double)SampleRate;

    /// <summary>The sound output's own buffer for this clip, made once when the clip is prepared.</summary>
    public object? OutputHandle { get; set; }

    /// <summary>Lets go of the samples: an output that has copied them into its own buffer calls it, so a clip is not held twice.</summary>
    public void ReleaseSamples() => _samples = Array.Empty<short>();
}
