namespace Keyfall.Engine;

/// <summary>A decoded sound: 16-bit samples, interleaved when there are two channels.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public double DurationSeconds => Samples.Length / (double)(Channels * SampleRate);

    /// <summary>The sound output's own buffer for this clip, made once when the clip is prepared.</summary>
    public object? OutputHandle { get; set; }
}
