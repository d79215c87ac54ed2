using Keyfall.Chart;

namespace Keyfall.Tools.Audio;

/// <summary>
/// A catalogue song's note level from a render of it through the game scene at the clips' own level
/// (<see cref="SongLevel"/>'s rule: the catalogue's loudness, or lower where its sum would reach the limiter).
/// </summary>
public static class RenderedSongLevel
{
    /// <summary>Plays the song file as it is, with its gain taken out; null with the reason when it cannot be played.</summary>
    public static double? Measure(string path, string textWithoutGain, out string error)
    {
        var render = SongRender.Play(path, textWithoutGain, 1, 1f / 60f, 900, out error);
        return render == null ? null : SongLevel.GainFor(render.UnlimitedLufs, render.UnlimitedPeakDb);
    }
}
