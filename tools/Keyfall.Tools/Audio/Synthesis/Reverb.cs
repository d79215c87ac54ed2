namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>A small room (four combs, two all-passes) that gives stingers and bells their air.</summary>
public static class Reverb
{
    private static readonly int[] CombDelays = { 1557, 1617, 1491, 1422 };
    private static readonly int[] AllPassDelays = { 556, 441 };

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
                var index = i % delay;
                var delayed = buffer[index];
                damp = delayed * 0.7f + damp * 0.3f;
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
            output[i] = input[i] + (float)(wet * 0.25 * sum[i]);
        }
        return output;
    }
}
