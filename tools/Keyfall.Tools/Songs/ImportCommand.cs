using Keyfall.Import;

namespace Keyfall.Tools.Songs;

/// <summary>
/// import SOURCE [--out FILE] [--bpm N,M] [--ppq N,M] [--melody N] [--bars A-B] [--unit U] [--speed X]
/// [--max S] [--doubles N] [--transpose N] [--pickup B] [--accomp N] [--run N]: makes a song file from
/// a MIDI file or an ABC tune. Without --out the song file goes to standard output.
/// </summary>
public static class ImportCommand
{
    public const string Usage = "SOURCE [--out FILE] [--bpm N,M] [--ppq N,M] [--melody N] [--bars A-B] [--unit 0.25|0.5|1] [--speed X] [--max SECONDS] [--doubles BARS] [--transpose N]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        try
        {
            string? source = null, outputFile = null;
            var options = new ImportOptions();
            for (var i = 0; i < args.Length; i++)
            {
                if (args[i].StartsWith("--", StringComparison.Ordinal))
                {
                    if (i + 1 >= args.Length)
                    {
                        throw new SongImportException(args[i] + " needs a value");
                    }
                    var name = args[i][2..];
                    var value = args[++i];
                    if (name == "out")
                    {
                        outputFile = value;
                    }
                    else
                    {
                        options.Set(name, value);
                    }
                }
                else if (source == null)
                {
                    source = args[i];
                }
                else
                {
                    throw new SongImportException("one source only, not also " + args[i]);
                }
            }
            if (source == null)
            {
                throw new SongImportException("name a MIDI or ABC file to import");
            }
            options.MelodyTrack ??= MusicIndex.MelodyTrack(source);
            var chart = Import(source, options);
            var text = SongFileWriter.Write(chart);
            if (outputFile == null)
            {
                output.Write(text);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outputFile))!);
                File.WriteAllText(outputFile, text);
            }
            errors.WriteLine(Summary(Path.GetFileName(outputFile ?? source), chart));
            return 0;
        }
        catch (SongImportException ex)
        {
            errors.WriteLine("import: " + ex.Message);
            return 1;
        }
    }

    public static SongChart Import(string source, ImportOptions options) => ChartArranger.Arrange(SongSource.Read(source), options);

    public static string Summary(string name, SongChart chart) => FormattableString.Invariant(
        $"{name}: {chart.Tiles.Count} tiles ({chart.LongCount} long, {chart.DoubleCount} double), {chart.Seconds:0} s at {chart.StartBpm} bpm, {chart.TapsPerSecond:0.0} taps/s (peak {chart.PeakTapsPerSecond:0.0}), difficulty {chart.Difficulty:0.00}")
        + (chart.SqueezedTuneNotes > 0 ? ", " + chart.SqueezedTuneNotes + " tune notes too fast for the grid" : "");
}
