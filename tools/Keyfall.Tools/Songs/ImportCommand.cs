/*
 * Turns one MIDI or ABC source into song text and reports the result as an exit code. Create
 * builds the command from the Settings table, and its action gathers the given values into one
 * ImportOptions before handing over to the private Import. That method arranges the chart, has its
 * text checked, and only then writes it to a file or to the output writer. Messages and the
 * summary go to the error writer, so piped output holds nothing but the song. The public Import
 * covers only reading and arranging, for callers that want the chart itself.
 */
using System.CommandLine;
using Keyfall.Engine;
using Keyfall.Import;

namespace Keyfall.Tools.Songs;

/// <summary>
/// import SOURCE [--out FILE] [--bpm N,M] [--ppq N,M] [--melody N] [--bars A-B] [--unit U] [--speed X]
/// [--max S] [--doubles N] [--transpose N] [--pickup B] [--accomp N] [--run N]: makes a song file from
/// a MIDI file or an ABC tune. Without --out the song file goes to standard output.
/// </summary>
public static class ImportCommand
{
    /// <summary>The importer's own settings, as the catalogue's recipe names them, with what each takes.</summary>
    private static readonly (string Name, string Description)[] Settings =
    {
        ("bpm", "the header tempo START,RUSH"),
        ("ppq", "the tempo added per tier point NORMAL,ENDLESS"),
        ("melody", "the track that carries the tune"),
        ("bars", "the bars to use, FIRST-LAST (bar 1 is the first full bar)"),
        ("unit", "beats per slot: 0.25, 0.5, 1 or 2"),
        ("speed", "multiplies the source tempo for the starting tempo"),
        ("max", "the longest pass in seconds"),
        ("min", "the shortest pass in seconds; shorter tunes repeat"),
        ("doubles", "fewest bars between two double tiles; 0 for none"),
        ("transpose", "semitones added to every note"),
        ("pickup", "the upbeat length in beats"),
        ("accomp", "most accompaniment notes a slot keeps"),
        ("run", "runs of one-slot taps longer than this are thinned"),
    };

    public static Command Create()
    {
        var sourceArgument = CommandLineOptions.Needed("SOURCE", "a MIDI file or an ABC tune");
        var outOption = CommandLineOptions.Text("--out", "the song file to write (standard output when left out)");
        var command = new Command("import", "make a song file from a MIDI file or an ABC tune") { sourceArgument, outOption };
        var settings = new List<(string Name, Option<string?> Option)>();
        // One option is made per table row, and the row's name is also the key passed to
        // ImportOptions.Set, so a name added here must be one that Set accepts.
        foreach (var (name, description) in Settings)
        {
            var option = CommandLineOptions.Text("--" + name, description);
            // The value is tried on a throwaway ImportOptions, so a bad one becomes a parse error
            // and the action does not run.
            option.Validators.Add(result =>
            {
                try
                {
                    new ImportOptions().Set(name, result.GetValueOrDefault<string?>() ?? "");
                }
                catch (SongImportException ex)
                {
                    result.AddError("--" + ex.Message);
                }
            });
            settings.Add((name, option));
            command.Options.Add(option);
        }
        command.SetAction(result =>
        {
            var options = new ImportOptions();
            foreach (var (name, option) in settings)
            {
                // Options left out are skipped rather than set to empty text, which leaves the
                // ImportOptions defaults in place.
                if (result.GetValue(option) is { } value)
                {
                    options.Set(name, value);
                }
            }
            return Import(result.GetValue(sourceArgument)!, result.GetValue(outOption), options, result.Output(), result.Errors());
        });
        return command;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => CommandLineOptions.Invoke(Create(), args, output, errors);

    private static int Import(string source, string? outputFile, ImportOptions options, TextWriter output, TextWriter errors)
    {
        try
        {
            // A melody track given by option wins; the index is searched only when none was given,
            // and it may still leave the value null.
            options.MelodyTrack ??= MusicIndex.MelodyTrack(source);
            var chart = Import(source, options);
            var text = SongFileWriter.Write(chart);
            // What import writes the game must play: a song it would refuse is not written.
            if (Keyfall.Chart.SongFileCheck.CheckText(text, Array.Empty<int>()) is { } refused)
            {
                errors.WriteLine("import: " + source + ": the game would refuse the song: " + refused);
                return 1;
            }
            if (outputFile == null)
            {
                output.Write(text);
            }
            else
            {
                // The full path is taken first because a bare name such as "tune.txt" has an empty
                // directory part, which CreateDirectory rejects. A folder that already exists is
                // left as it is.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputFile))!);
                File.WriteAllText(outputFile, text);
            }
            // Written only after the song is out, and to the error writer so that it cannot end up
            // inside a song sent to standard output.
            errors.WriteLine(Summary(Path.GetFileName(outputFile ?? source), chart));
            return 0;
        }
        catch (SongImportException ex)
        {
            errors.WriteLine("import: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Does not consult the music index or run the game's check; a caller who wants the indexed
    /// melody track must set it in the options beforehand.
    /// </summary>
    public static SongChart Import(string source, ImportOptions options) => ChartArranger.Arrange(SongSource.Read(source), options);

    /// <summary>
    /// Formats with the invariant culture, so 3.25 seconds-based rates print with a point on any
    /// machine. The squeezed-notes part is added only when the count is above zero.
    /// </summary>
    public static string Summary(string name, SongChart chart) => FormattableString.Invariant(
        $"{name}: {chart.Tiles.Count} tiles ({chart.LongCount} long, {chart.DoubleCount} double), {chart.Seconds:0} s at {chart.StartBpm} bpm, {chart.TapsPerSecond:0.0} taps/s (peak {chart.PeakTapsPerSecond:0.0}), difficulty {chart.Difficulty:0.00}")
        + (chart.SqueezedTuneNotes > 0 ? ", " + chart.SqueezedTuneNotes + " tune notes too fast for the grid" : "");
}
