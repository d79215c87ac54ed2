namespace Keyfall.Tools.Audio;

/// <summary>Figures about a clip that matter for play: how soon it sounds and how loud it peaks.</summary>
public static class ClipMeasure
{
    /// <summary>Milliseconds from the clip's start to the first sample reaching the fraction of its peak.</summary>
    public static double OnsetMilliseconds(AudioClip clip, double fractionOfPeak)
    {
        var threshold = clip.Peak() * fractionOfPeak;
        for (var i = 0; i < clip.Length; i++)
        {
            foreach (var channel in clip.Channels)
            {
                if (Math.Abs(channel[i]) >= threshold)
                {
                    return i * 1000.0 / clip.SampleRate;
                }
            }
        }
        return clip.Seconds * 1000;
    }

    public static double PeakDb(AudioClip clip) => ToDb(clip.Peak());

    public static double RmsDb(AudioClip clip, int from = 0, int length = int.MaxValue)
    {
        length = Math.Min(length, clip.Length - from);
        double sum = 0;
        foreach (var channel in clip.Channels)
        {
            for (var i = from; i < from + length; i++)
            {
                sum += channel[i] * channel[i];
            }
        }
        return ToDb(Math.Sqrt(sum / Math.Max(1, length * clip.Channels.Length)));
    }

    public static double ToDb(double level) => level > 0 ? 20 * Math.Log10(level) : -200;
}
