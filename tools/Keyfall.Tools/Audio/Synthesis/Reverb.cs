/*
 * Adds a decaying tail to a mono signal. The combs run in parallel on the dry input and are
 * summed, then the all-passes run in series over that sum in place. The result is longer than the
 * input by tailSeconds, with the dry part at full level.
 */
namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>A small room (eight damped combs, four all-passes, the usual Schroeder layout) that gives stingers and bells their air.</summary>
public static class Reverb
{
    private static readonly int[] CombDelays = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassDelays = { 556, 441, 341, 225 };

    public static float[] Apply(float[] dry, double wet, double feedback = 0.78, double tailSeconds = 0.8)
    {
        var length = dry.Length + Tone.Samples(tailSeconds);
        var input = new float[length];
        Array.Copy(dry, input, dry.Length);
        var sum = new float[length];
        foreach (var delay in CombDelays)
        {
            var buffer = new float[delay];
            float damp = 0;
            for (var i = 0; i < length; i++)
            {
                // The buffer is circular: this slot holds what was written delay samples ago, so
                // it must be read before it is overwritten.
                var index = i % delay;
                var delayed = buffer[index];
                // The weights add up to 1, so feedback alone bounds the loop gain and must stay
                // below 1 for the tail to die away.
                damp = delayed * 0.6f + damp * 0.4f;
                buffer[index] = input[i] + damp * (float)feedback;
                sum[i] += delayed;
            }
        }
        foreach (var delay in AllPassDelays)
        {
            var buffer = new float[delay];
            for (var i = 0; i < length; i++)
            {
                var index = i % delay;
                var delayed = buffer[index];
                var x = sum[i];
                buffer[index] = x + delayed * 0.5f;
                sum[i] = delayed - x * 0.5f;
            }
        }
        var output = new float[length];
        for (var i = 0; i < length; i++)
        {
            output[i] = input[i] + (float)(wet * 0.12 * sum[i]);
        }
        return output;
    }
}
