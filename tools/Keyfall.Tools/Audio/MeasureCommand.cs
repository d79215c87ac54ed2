/*
 * Offers two reports under one measure command, clips and songs, each printed as a table of
 * fixed-width rows with a summary below. The measuring is done by ClipSurvey and SongSurvey; the
 * code here resolves folders, picks songs, formats figures and sets the exit code. The songs
 * report also surveys the clips first, because SongSurvey needs the ring time of each note. Rows
 * go to the output writer, while unreadable clips and empty folders are reported to the error
 * writer.
 */
using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Tools.Audio.Measures;

namespace Keyfall.Tools.Audio;

/// <summary>
/// measure clips|songs: the figures a listener would give the game's sound, so a pass over the sound
/// starts from numbers. clips: per clip loudness (EBU R128), what one speaker loses of it, left/right
/// correlation and balance, ring time to -30 dB, brightness, end level and, for notes, pitch and the
/// loudness step from the key below. songs: each song played through the game and mixed (its
/// loudness, the sum's peak before the limiter, how far the limiter reached, the most voices at once),
/// and read from its file (tiles where the tune is not on top, held tune notes that fade before their
/// tile ends, taps per second, how alike the gaps are, long tiles, difficulty and its rank).
/// </summary>
public static class MeasureCommand
{
    /// <summary>
    /// Each subcommand gets its own --sounds option and reads its value through that same object,
    /// so the two must not be mixed up in the actions.
    /// </summary>
    public static Command Create()
    {
        var soundsOption = CommandLineOptions.Text("--sounds", "the sound folder (the assets' when left out)");
        var clips = new Command("clips", "the figures of every clip: loudness, one-speaker loss, correlation, ring, brightness, end, pitch") { soundsOption };
        clips.SetAction(result => MeasureClips(SoundsFolder(result.GetValue(soundsOption)), result.Output(), result.Errors()));
        var songsSounds = CommandLineOptions.Text("--sounds", "the sound folder (the assets' when left out)");
        var songsOption = CommandLineOptions.Text("--songs", "the song folder (the assets' when left out)");
        var onlyOption = CommandLineOptions.List("--only", "measure only these song numbers (1,145,...)");
        var songs = new Command("songs", "play every song and give its loudness, limiter, voices, buried tune, fading holds and taps") { songsSounds, songsOption, onlyOption };
        songs.SetAction(result => MeasureSongs(result.GetValue(songsOption) ?? Path.Combine(AssetPaths.FindAssetsFolder(), "songs"),
            SoundsFolder(result.GetValue(songsSounds)), result.GetValue(onlyOption), result.Output(), result.Errors()));
        return new Command("measure", "the figures a listener would give the clips and the songs") { clips, songs };
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => CommandLineOptions.Invoke(Create(), args, output, errors);

    /// <summary>
    /// The assets folder is looked up only when no folder was given, so a run with explicit folders
    /// does not depend on finding it.
    /// </summary>
    private static string SoundsFolder(string? given) => given ?? Path.Combine(AssetPaths.FindAssetsFolder(), "sounds");

    private static int MeasureClips(string folder, TextWriter output, TextWriter errors)
    {
        // Unreadable clips are named but do not fail the run; it returns 1 only when no clip at
        // all could be measured.
        var clips = ClipSurvey.Measure(folder, out var unreadable);
        foreach (var name in unreadable)
        {
            errors.WriteLine("measure: unreadable " + name);
        }
        if (clips.Count == 0)
        {
            errors.WriteLine("measure: no clips in " + folder);
            return 1;
        }
        PrintClips(clips, output);
        return 0;
    }

    /// <summary>
    /// Pass the complete list: StepFromBelow is given it to work out each note's step, and the
    /// summary covers the notes in it.
    /// </summary>
    public static void PrintClips(IReadOnlyList<MeasuredClip> clips, TextWriter output)
    {
        // The headings are spaced by hand to match the column widths in the row format below, so
        // change both together.
        output.WriteLine("clip                              LUFS  mono-loss  corr   R-L dB  ring-30dB  centroid  end dB  peak   pitch  step");
        foreach (var clip in clips)
        {
            var f = clip.Figures;
            // Pitch and step are filled in for notes only, and a step that is NaN is left blank.
            // Their three-part formats give rises a plus sign and zero no sign: a step of 1.3
            // prints as +1.3.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-32} {1,6:0.0} {2,8:0.0} {3,8:0.00} {4,7:0.0} {5,8:0.00} s {6,7:0} Hz {7,6:0} {8,6:0.0} {9,7} {10,6}",
                clip.Name, f.Lufs, f.MonoLoss, f.Correlation, f.RightOverLeftDb, f.Decay30Seconds, f.CentroidHz, f.EndDb, f.PeakDbfs,
                clip.IsNote ? Math.Round(clip.PitchCents).ToString("+0;-0;0", CultureInfo.InvariantCulture) + "c" : "",
                clip.IsNote && !double.IsNaN(ClipSurvey.StepFromBelow(clips, clip)) ? Math.Round(ClipSurvey.StepFromBelow(clips, clip), 1).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) : ""));
        }
        var notes = clips.Where(c => c.IsNote).ToList();
        // The spread and the steps compare notes with each other, so the summary needs at least
        // two.
        if (notes.Count > 1)
        {
            // Absolute values let a drop in loudness count as much as a rise. Steps that are NaN
            // are removed, which can empty the list, hence the fallback to 0 in the summary.
            var steps = notes.Select(n => Math.Abs(ClipSurvey.StepFromBelow(clips, n))).Where(s => !double.IsNaN(s)).ToList();
            // The spread is the loudest minus the quietest: notes from -18.0 to -15.5 LUFS give
            // 2.5 LU. DefaultIfEmpty makes the largest pitch error 0 when no note has a measured
            // pitch, where Max would otherwise throw.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "notes: {0}, loudness {1:0.0} to {2:0.0} LUFS (spread {3:0.0} LU), largest step {4:0.0} LU, lowest correlation {5:0.00}, largest mono loss {6:0.0} dB, largest pitch error {7:0} cents",
                notes.Count, notes.Min(n => n.Figures.Lufs), notes.Max(n => n.Figures.Lufs), notes.Max(n => n.Figures.Lufs) - notes.Min(n => n.Figures.Lufs),
                steps.Count > 0 ? steps.Max() : 0, notes.Min(n => n.Figures.Correlation), notes.Max(n => n.Figures.MonoLoss),
                notes.Where(n => !double.IsNaN(n.PitchCents)).Select(n => Math.Abs(n.PitchCents)).DefaultIfEmpty().Max()));
        }
    }

    private static int MeasureSongs(string songsFolder, string soundsFolder, string[]? only, TextWriter output, TextWriter errors)
    {
        // A missing folder becomes an empty list and ends in the same message as an empty one. The
        // ordinal sort matters beyond looks, because --only counts positions in this order.
        var files = Directory.Exists(songsFolder) ? Directory.GetFiles(songsFolder, "*.json").Order(StringComparer.Ordinal).ToList() : new List<string>();
        if (only is { Length: > 0 })
        {
            // Text that is not a plain run of digits becomes -1, which matches no position, so it
            // is ignored without a message. Zero matches nothing either.
            var wanted = only.Select(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : -1).ToHashSet();
            // Numbers are positions in the full sorted list, starting at 1: --only 3 picks the
            // third file, whatever number its name carries.
            files = files.Where((_, i) => wanted.Contains(i + 1)).ToList();
        }
        // Also reached when songs exist but none of the requested numbers matches one.
        if (files.Count == 0)
        {
            errors.WriteLine("measure: no songs in " + songsFolder);
            return 1;
        }
        // Seconds each note takes to fall 30 dB, keyed by clip name. Names of unreadable clips are
        // discarded here, and ToDictionary throws if two notes share a name.
        var rings = ClipSurvey.Measure(soundsFolder, out _).Where(c => c.IsNote).ToDictionary(c => c.Name, c => c.Figures.Decay30Seconds, StringComparer.Ordinal);
        var songs = SongSurvey.Measure(files, rings);
        output.WriteLine("song                                    LUFS  sum-peak  limiter       voices  buried  faded-holds  taps/s  peak  same-gap  long  difficulty (rank)");
        foreach (var song in songs)
        {
            // A song that failed gets its error as its row and the rest go on. The uses of
            // Figures! below rely on this check.
            if (song.Error != null)
            {
                output.WriteLine(Path.GetFileName(song.File) + ": " + song.Error);
                continue;
            }
            // A reduction under 0.05 dB would print as 0.0, so it is shown as "rests"; 1.24 dB
            // over a share of 0.03 prints as "-1.2 dB 3%". Shares are multiplied by 100 for
            // display, and 12 long tiles out of 80 give 15%. Math.Max(1, ...) keeps a song without
            // tiles from dividing by zero.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-38} {1,6:0.0} {2,7:0.0} {3,-14} {4,5} {5,6:0}% {6,6}/{7,-5} {8,6:0.00} {9,5:0.00} {10,7:0}% {11,5:0}% {12,7:0.00} ({13})",
                Path.GetFileName(song.File), song.Lufs, song.UnlimitedPeakDb,
                song.ReductionDb < 0.05 ? "rests" : string.Format(CultureInfo.InvariantCulture, "-{0:0.0} dB {1:0}%", song.ReductionDb, song.LimitedShare * 100),
                song.MostVoices, song.Figures!.TuneBuriedShare * 100, song.FadedHolds, song.Figures.LongTiles,
                song.Figures.Chart.TapsPerSecond, song.Figures.Chart.PeakTapsPerSecond, song.Figures.SameGapShare * 100,
                song.Figures.LongTiles * 100.0 / Math.Max(1, song.Figures.Tiles.Count), song.Figures.Chart.Difficulty, song.DifficultyRank));
        }
        var measured = songs.Where(s => s.Error == null).ToList();
        // Min and Max throw on an empty sequence, so the summary is skipped when every song
        // failed.
        if (measured.Count > 0)
        {
            // The limiter count uses the same 0.05 dB limit as the rows, so it equals the number
            // of rows not marked "rests". The 0.05 for the buried tune is a share, meaning 5 % of
            // tiles.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "songs: {0}, loudness {1:0.0} to {2:0.0} LUFS (spread {3:0.0} LU), limiter reached in {4}, tune buried in over 5 % of tiles in {5}, {6} of {7} held tune notes fade before their tile ends",
                measured.Count, measured.Min(s => s.Lufs), measured.Max(s => s.Lufs), measured.Max(s => s.Lufs) - measured.Min(s => s.Lufs),
                measured.Count(s => s.ReductionDb >= 0.05), measured.Count(s => s.Figures!.TuneBuriedShare > 0.05),
                measured.Sum(s => s.FadedHolds), measured.Sum(s => s.Figures!.LongTiles)));
        }
        // One failed song is enough for exit code 1, although the other rows and the summary have
        // been printed.
        return measured.Count == songs.Count ? 0 : 1;
    }
}
