using Keyfall.Tools.Audio.Measures;
using Keyfall.Import;

namespace Keyfall.Tools.Audio;

/// <summary>
/// Turns a raw struck note into a game clip: the silence before the hammer is cut so the attack starts at
/// once, the stereo pair is repaired and folded to the middle, the note rings long enough to outlast
/// the longest held tile (see RingHold) and then ends in a damper-like fade, and every key is set to
/// one loudness (the bass a little lower, see TargetLufs), so a melody neither jumps nor hops across the field.
/// </summary>
public static class NoteShaper
{
    /// <summary>The loudness of the notes from middle C up (EBU R128): low enough that no song's chords and rings reach the mix limiter.</summary>
    public const double TargetLufs = -26.0;

    /// <summary>How much lower the bottom key sits: the bass mostly accompanies and rings longest, so it must not bury the tune.</summary>
    public const double BassTiltLu = 4.0;

    /// <summary>Share of the side signal kept: a little width on headphones, nothing to lose on one speaker.</summary>
    public const double StereoWidth = 0.25;

    /// <summary>No note may peak above this, whatever its loudness.</summary>
    public const double PeakCeilingDbfs = -3.0;

    private const double StrikeFraction = 0.25;
    private const double PreRollSeconds = 0.0005;
    private const double FadeSeconds = 0.25;

    /// <summary>The ring the longest hold needs, then the damper's fade: longer would only muddy the chords that follow.</summary>
    public static double LengthSeconds(int midi) => RingHold.HoldSeconds(midi) + 0.5;

    /// <summary>Each key's loudness: level from middle C up, falling smoothly (a ninth of an LU a key) to the bottom.</summary>
    public static double LufsOf(int midi) => TargetLufs - BassTiltLu * Math.Clamp((60 - midi) / (60.0 - NoteNames.LowestPianoMidi), 0, 1);

    public static AudioClip Shape(AudioClip raw, int midi, double width = StereoWidth)
    {
        var clip = StereoFold.Fold(TrimLead(raw), width).Slice(0, (int)(LengthSeconds(midi) * raw.SampleRate));
        RingHold.Apply(clip, RingHold.HoldSeconds(midi));
        FadeOut(clip, FadeSeconds);
        SetLoudness(clip, LufsOf(midi), PeakCeilingDbfs);
        return clip;
    }

    /// <summary>Scales the clip to the loudness, or lower when that would push its peak over the ceiling.</summary>
    public static void SetLoudness(AudioClip clip, double lufs, double peakCeilingDbfs)
    {
        var now = Loudness.Integrated(clip);
        if (now <= -200)
        {
            return;
        }
        var gainDb = Math.Min(lufs - now, peakCeilingDbfs - ClipMeasure.PeakDb(clip));
        clip.Scale((float)Math.Pow(10, gainDb / 20));
    }

    /// <summary>
    /// Cuts to half a millisecond before the first sample at a quarter of the peak: the hammer's strike.
    /// The key and felt noise before it (up to 15 ms in bass samples) would make a tap sound late.
    /// </summary>
    public static AudioClip TrimLead(AudioClip raw)
    {
        var threshold = raw.Peak() * StrikeFraction;
        var strike = 0;
        while (strike < raw.Length && raw.Channels.All(c => Math.Abs(c[strike]) < threshold))
        {
            strike++;
        }
        var start = Math.Max(0, strike - (int)(PreRollSeconds * raw.SampleRate));
        var trimmed = raw.Slice(start, raw.Length - start);
        var ramp = strike - start;
        foreach (var channel in trimmed.Channels)
        {
            for (var i = 0; i < ramp; i++)
            {
                channel[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / ramp));
            }
        }
        return trimmed;
    }

    /// <summary>A cosine fade over the clip's last seconds, as a damper settling on the string.</summary>
    public static void FadeOut(AudioClip clip, double seconds)
    {
        var fade = Math.Min(clip.Length, (int)(seconds * clip.SampleRate));
        foreach (var channel in clip.Channels)
        {
            for (var i = 0; i < fade; i++)
            {
                channel[clip.Length - fade + i] *= (float)(0.5 * (1 + Math.Cos(Math.PI * (i + 1) / fade)));
            }
        }
    }
}
