namespace Keyfall.Tools.Audio;

/// <summary>
/// Slows a struck note's decay just enough that it is still heard at the end of the longest held
/// tile: a piano's treble and even its middle lose 30 dB within a second or two of the strike, while a
/// long tile may be held for three. The gain rises smoothly (a straight line in dB, then flat), so the
/// strike keeps its natural shape and the ring fades on naturally after the lift is reached.
/// </summary>
public static class RingHold
{
    /// <summary>The deepest the ring may fall below the strike while the tile can still be held.</summary>
    public const double MaxDropDb = 24;

    /// <summary>The most the ring is lifted: beyond it a short treble string would bring up only noise.</summary>
    public const double MaxLiftDb = 30;

    private const double StartSeconds = 0.1;
    private const double CheckStepSeconds = 0.05;
    private const double StrikeWindowSeconds = 0.02;
    private const double RingWindowSeconds = 0.1;

    /// <summary>
    /// How long each note must ring: the longest hold (3 s) and a little more up to C6; above it tunes
    /// hold for 1.5 s at most and from C7 up hardly at all: their strings die too fast to stretch.
    /// </summary>
    public static double HoldSeconds(int midi) => midi <= 84 ? 3.2 : Math.Max(0.5, 3.2 - 2.7 * (midi - 84) / 13.0);

    public static void Apply(AudioClip clip, double holdSeconds)
    {
        var rate = clip.SampleRate;
        var strikeWindow = (int)(StrikeWindowSeconds * rate);
        var strike = double.MinValue;
        var strikeAt = 0;
        for (var i = 0; i + strikeWindow <= Math.Min(clip.Length, rate); i += strikeWindow)
        {
            var level = ClipMeasure.RmsDb(clip, i, strikeWindow);
            if (level > strike)
            {
                strike = level;
                strikeAt = i;
            }
        }
        var start = strikeAt / (double)rate + StartSeconds;
        var ringWindow = (int)(RingWindowSeconds * rate);
        double slope = 0, lift = 0;
        for (var t = start + CheckStepSeconds; t <= holdSeconds; t += CheckStepSeconds)
        {
            var from = (int)(t * rate) - ringWindow / 2;
            if (from + ringWindow > clip.Length)
            {
                break;
            }
            var needed = strike - ClipMeasure.RmsDb(clip, from, ringWindow) - MaxDropDb;
            if (needed > 0)
            {
                slope = Math.Max(slope, needed / (t - start));
                lift = Math.Min(MaxLiftDb, Math.Max(lift, needed));
            }
        }
        if (lift <= 0)
        {
            return;
        }
        foreach (var channel in clip.Channels)
        {
            for (var i = (int)(start * rate); i < channel.Length; i++)
            {
                var db = Math.Min(lift, slope * (i / (double)rate - start));
                channel[i] *= (float)Math.Pow(10, db / 20);
            }
        }
    }
}
