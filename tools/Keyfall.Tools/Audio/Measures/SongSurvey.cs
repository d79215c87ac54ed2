/*
 * Renders each song and reads its chart on half the processors, then ranks the ones that worked.
 * Each worker writes only the result at its own index, so the list keeps the order of the files
 * given. Ranking has to wait until the parallel part is over, because it compares all the songs.
 */
using Keyfall.Tools.Play;
using Keyfall.Engine;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>Plays and reads every song given, side by side, and ranks them by difficulty.</summary>
internal static class SongSurvey
{
    public sealed record Measured(string File, string? Error, SongFigures? Figures, string End, double Lufs, double UnlimitedPeakDb, double ReductionDb, double LimitedShare, int MostVoices, int FadedHolds)
    {
        /// <summary>
        /// 1 is the lowest difficulty figure; 0 stays on a song that failed. Equal figures keep
        /// file order but still get different ranks.
        /// </summary>
        public int DifficultyRank { get; set; }
    }

    /// <param name="assetsFolder">the assets the songs play with (their clips); null for the game's own</param>
    public static IReadOnlyList<Measured> Measure(IReadOnlyList<string> files, IReadOnlyDictionary<string, double> ringSeconds, string? assetsFolder = null)
    {
        var results = new Measured[files.Count];
        using (QuietLog.Begin())
        {
            Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                results[i] = MeasureOne(files[i], ringSeconds, assetsFolder);
            });
        }
        var rank = 1;
        // A null Error goes only with non-null Figures, which is what makes the Figures! here
        // hold.
        foreach (var song in results.Where(r => r.Error == null).OrderBy(r => r.Figures!.Chart.Difficulty))
        {
            song.DifficultyRank = rank++;
        }
        return results;
    }

    private static Measured MeasureOne(string file, IReadOnlyDictionary<string, double> ringSeconds, string? assetsFolder)
    {
        if (!SongFile.TryRead(file, out var text, out var error))
        {
            return new Measured(file, error, null, "", 0, 0, 0, 0, 0, 0);
        }
        var figures = SongFigures.Read(text, out error);
        // Unreadable figures skip the costly render and keep the reader's error. Seed, frame
        // length and time limit are the same for every song, so that the figures compare.
        var render = figures == null ? null : SongRender.Play(file, text, 1, 1f / 60f, 900, out error, assetsFolder);
        if (figures == null || render == null)
        {
            return new Measured(file, error, null, "", 0, 0, 0, 0, 0, 0);
        }
        return new Measured(file, null, figures, render.End, render.UnlimitedLufs, render.UnlimitedPeakDb, render.ReductionDb, render.LimitedShare, render.MostVoices, figures.FadedHolds(ringSeconds));
    }
}
