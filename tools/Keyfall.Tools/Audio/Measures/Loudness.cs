using Keyfall.Engine;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>
/// Loudness of clips being made, by the EBU R128 measure the game itself uses
/// (<see cref="LoudnessMeter"/>). A mono clip counts as one channel, which is also what the game's
/// equal-power centring of it sums to.
/// </summary>
public static class Loudness
{
    /// <summary>Integrated loudness in LUFS; -200 for silence.</summary>
    public static double Integrated(AudioClip clip) => LoudnessMeter.Integrated(clip.Channels, clip.SampleRate);

    /// <summary>
    /// How much quieter the clip gets played through one speaker: stereo loudness minus the loudness
    /// of (L + R) / √2, which is 0 for identical channels, 3 dB for unrelated ones and large when the
    /// channels cancel.
    /// </summary>
    public static double MonoLoss(AudioClip clip)
    {
        if (clip.Channels.Length == 1)
        {
            return 0;
        }
        var folded = new float[clip.Length];
        for (var i = 0; i < folded.Length; i++)
        {
            folded[i] = (clip.Channels[0][i] + clip.Channels[1][i]) * 0.70710677f;
        }
        return Integrated(clip) - Integrated(AudioClip.Mono(clip.SampleRate, folded));
    }
}
