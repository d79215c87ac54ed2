namespace Keyfall.Tools.Audio;

/// <summary>
/// Repairs a recording made with two spaced microphones so it sounds alike on headphones and on one
/// speaker: the later channel is moved back to line up with the earlier one (a spaced pair hears the
/// string up to a few milliseconds apart, and summed unaligned some partials cancel), both are set
/// to one level (some recordings lean 13 dB to one side), and the result is folded towards the middle,
/// keeping only the given share of what differs between the sides.
/// </summary>
public static class StereoFold
{
    private const double MaxLagSeconds = 0.003;
    private const double AnalysisSeconds = 0.5;

    /// <param name="width">0 for one channel (mono), 1 for the aligned pair as it was</param>
    public static AudioClip Fold(AudioClip clip, double width)
    {
        if (clip.Channels.Length == 1)
        {
            return clip;
        }
        var left = clip.Channels[0];
        var right = clip.Channels[1];
        var lag = BestLag(left, right, (int)(MaxLagSeconds * clip.SampleRate), Math.Min(clip.Length, (int)(AnalysisSeconds * clip.SampleRate)));
        // A positive lag: the right channel hears the note later, so it is read ahead.
        var alignedLeft = Shift(left, -Math.Min(0, lag));
        var alignedRight = Shift(right, Math.Max(0, lag));
        var leftGain = 1 / Math.Max(1e-9, Rms(alignedLeft));
        var rightGain = 1 / Math.Max(1e-9, Rms(alignedRight));
        var length = clip.Length;
        var mid = new float[length];
        var side = new float[length];
        for (var i = 0; i < length; i++)
        {
            var l = alignedLeft[i] * leftGain;
            var r = alignedRight[i] * rightGain;
            mid[i] = (float)(0.5 * (l + r));
            side[i] = (float)(0.5 * (l - r) * width);
        }
        if (width <= 0)
        {
            return AudioClip.Mono(clip.SampleRate, mid);
        }
        var outLeft = new float[length];
        var outRight = new float[length];
        for (var i = 0; i < length; i++)
        {
            outLeft[i] = mid[i] + side[i];
            outRight[i] = mid[i] - side[i];
        }
        return new AudioClip(clip.SampleRate, outLeft, outRight);
    }

    /// <summary>The lag of right behind left (in samples, within ±max) at which the two are most alike.</summary>
    public static int BestLag(float[] left, float[] right, int max, int count)
    {
        var best = 0;
        var bestScore = double.MinValue;
        for (var lag = -max; lag <= max; lag++)
        {
            double sum = 0;
            for (var i = Math.Max(0, -lag); i < count && i + lag < right.Length; i++)
            {
                sum += left[i] * (double)right[i + lag];
            }
            if (sum > bestScore)
            {
                bestScore = sum;
                best = lag;
            }
        }
        return best;
    }

    private static float[] Shift(float[] samples, int ahead)
    {
        var shifted = new float[samples.Length];
        Array.Copy(samples, ahead, shifted, 0, samples.Length - ahead);
        return shifted;
    }

    private static double Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
