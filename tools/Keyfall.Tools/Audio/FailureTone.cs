namespace Keyfall.Tools.Audio;

/// <summary>
/// The sound of a failed run, stored as note "C1": both hands slammed on the bottom of the keyboard
/// (C1, C2, C#2, F#2, G2, C3), a dull dissonant thud that cannot be mistaken for a note of the song.
/// </summary>
public static class FailureTone
{
    private static readonly (int Midi, float Gain)[] Cluster = { (24, 1.0f), (36, 0.9f), (37, 0.7f), (42, 0.75f), (43, 0.6f), (48, 0.45f) };
    public const double LengthSeconds = 1.8;

    /// <summary>Louder than a note: it sounds alone when the run stops and must be heard.</summary>
    public const double PeakDbfs = -6.0;

    public static AudioClip Make(IPianoSource piano, int sampleRate)
    {
        AudioClip? mix = null;
        foreach (var (midi, gain) in Cluster)
        {
            var note = StereoFold.Fold(NoteShaper.TrimLead(piano.Render(midi, LengthSeconds + 0.5, sampleRate)), NoteShaper.StereoWidth).Slice(0, (int)(LengthSeconds * sampleRate));
            note.NormalisePeak(0);
            note.Scale(gain);
            mix ??= new AudioClip(sampleRate, note.Channels.Select(c => new float[c.Length]).ToArray());
            for (var c = 0; c < mix.Channels.Length; c++)
            {
                var source = note.Channels[Math.Min(c, note.Channels.Length - 1)];
                for (var i = 0; i < Math.Min(source.Length, mix.Length); i++)
                {
                    mix.Channels[c][i] += source[i];
                }
            }
        }
        var clip = mix!;
        // A quick damp: the failure is a thud, it should not ring on under the continue dialog.
        foreach (var channel in clip.Channels)
        {
            for (var i = 0; i < channel.Length; i++)
            {
                var t = i / (double)sampleRate;
                var fade = t > LengthSeconds - 0.1 ? 0.5 * (1 + Math.Cos(Math.PI * (t - (LengthSeconds - 0.1)) / 0.1)) : 1;
                channel[i] *= (float)(Math.Exp(-1.6 * t) * fade);
            }
        }
        clip.NormalisePeak(PeakDbfs);
        return clip;
    }
}
