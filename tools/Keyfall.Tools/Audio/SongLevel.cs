using Keyfall.Tools.Play;

namespace Keyfall.Tools.Audio;

/// <summary>
/// Sets a song's note level from a render of it at the clips' own level: every song at one loudness,
/// or lower where its chords would otherwise drive the mix limiter (a song of repeated, coinciding
/// strikes peaks far above its loudness).
/// </summary>
public static class SongLevel
{
    /// <summary>The loudness every song is brought to (EBU R128).</summary>
    public const double TargetLufs = -17;

    /// <summary>The highest the sum may peak, under the limiter's threshold with room for a player's own timing.</summary>
    public const double PeakCeilingDbfs = -0.5;

    public static double GainFor(double lufs, double unlimitedPeakDb) =>
        Math.Round(Math.Clamp(Math.Min(TargetLufs - lufs, PeakCeilingDbfs - unlimitedPeakDb), Keyfall.Chart.SongChart.MinNoteGainDb, Keyfall.Chart.SongChart.MaxNoteGainDb), 1);

    /// <summary>Plays the song file as it is, with its gain taken out; null with the reason when it cannot be played.</summary>
    public static double? Measure(string path, string textWithoutGain, out string error)
    {
        var render = SongRender.Play(path, textWithoutGain, 1, 1f / 60f, 900, out error);
        return render == null ? null : GainFor(render.UnlimitedLufs, render.UnlimitedPeakDb);
    }

}
