using System.Globalization;
using Keyfall.Tools.Audio.Measures;

namespace Keyfall.Tools.Check;

/// <summary>
/// What a release must not ship in how its songs sound, from each song played through the game by the
/// self-player: a song it cannot complete, one that drives the mix limiter in normal play, one whose tune is not the highest note at the touch
/// in more than 5 % of its tiles (accompaniment struck above it, or a fill an octave over it), and a
/// held tune note that fades 30 dB before its long tile ends.
/// </summary>
public sealed class SongSoundChecks : IAssetChecker
{
    public const double MaxBuriedShare = 0.05;
    private const double LimiterRestsBelowDb = 0.05;

    public string Name => "song sound";

    public int Check(string assetsFolder, CheckReport report)
    {
        var songs = Path.Combine(assetsFolder, "songs");
        var files = Directory.Exists(songs) ? Directory.GetFiles(songs, "*.json").Order(StringComparer.Ordinal).ToList() : new List<string>();
        var rings = ClipSurvey.Measure(Path.Combine(assetsFolder, "sounds"), out _).Where(c => c.IsNote)
            .ToDictionary(c => c.Name, c => c.Figures.Decay30Seconds, StringComparer.Ordinal);
        foreach (var song in SongSurvey.Measure(files, rings, assetsFolder))
        {
            var name = Path.GetFileName(song.File);
            if (song.Error != null)
            {
                report.Fault(Name, name, "cannot be played: " + song.Error);
                continue;
            }
            if (song.End != "completed")
            {
                report.Fault(Name, name, "the self-player does not complete it (" + song.End + ")");
            }
            if (song.ReductionDb >= LimiterRestsBelowDb)
            {
                report.Fault(Name, name, string.Format(CultureInfo.InvariantCulture, "drives the mix limiter (up to -{0:0.0} dB on {1:0.0} % of the song; its sum peaks at {2:+0.0;-0.0} dBFS)", song.ReductionDb, song.LimitedShare * 100, song.UnlimitedPeakDb));
            }
            if (song.Figures!.TuneBuriedShare > MaxBuriedShare)
            {
                report.Fault(Name, name, string.Format(CultureInfo.InvariantCulture, "the tune is not the highest note at the touch in {0:0} % of tiles", song.Figures.TuneBuriedShare * 100));
            }
            if (song.FadedHolds > 0)
            {
                report.Fault(Name, name, song.FadedHolds + " held tune notes fade 30 dB before their long tile ends");
            }
        }
        return files.Count;
    }
}
