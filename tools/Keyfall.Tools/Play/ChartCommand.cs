/*
 * Turns a song file into a JSON description of its chart without playing it. The command's action
 * runs Chart, which reads the text, makes a host with the seed, lets SongParser.Inst build the
 * chart and hands that parser to Write. The parser is both worker and result: after a successful
 * parse its members hold the tempos, tier lists and chords, and after a refusal LastError holds
 * the reason. JSON goes only to the output writer and messages only to the error writer, so
 * warnings never mix with the JSON.
 */
using System.CommandLine;
using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Engine;

namespace Keyfall.Tools.Play;

/// <summary>
/// chart FILE [--seed N]: builds a song file's chart as the song check does and prints it as JSON.
/// A file that cannot be built gives one line on standard error and exit code 1.
/// </summary>
public static class ChartCommand
{
    public static Command Create()
    {
        var file = CommandLineOptions.Needed("FILE", "the song file");
        var seed = CommandLineOptions.Int("--seed", "seed of the lane draws", 1);
        var command = new Command("chart", "build a song file's chart as the song check does and print it as JSON") { file, seed };
        command.SetAction(result => Chart(result.GetValue(file)!, result.GetValue(seed), result.Output(), result.Errors()));
        return command;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => CommandLineOptions.Invoke(Create(), args, output, errors);

    private static int Chart(string file, int seed, TextWriter output, TextWriter errors)
    {
        if (!SongFile.TryRead(file, out var text, out var error))
        {
            errors.WriteLine("chart: " + error);
            return 1;
        }
        HeadlessHost host;
        SongParser parser;
        bool built;
        // The game's own log lines stay off standard error, so a refusal is the one line below.
        using (QuietLog.Begin())
        {
            // The host comes before SongParser.Inst is read, the same order HeadlessRun.Start
            // uses, and it carries the seed for the lane draws. Keep the order when changing this
            // block.
            host = new HeadlessHost(seed: seed);
            parser = SongParser.Inst;
            parser.isTestTool = true;
            built = parser.ParseTheSong(text, null);
        }
        if (!built)
        {
            errors.WriteLine("chart: " + file + ": " + parser.LastError);
            return 1;
        }
        // Mends are a warning only: the chart is still printed and the exit code stays 0.
        if (parser.LastMends.Count > 0)
        {
            errors.WriteLine("chart: " + file + ": mended to be playable: " + string.Join("; ", parser.LastMends));
        }
        // A wrong number of tier scores is also just reported, because the parse itself succeeded
        // and the chart can still be inspected.
        if (parser.FileTierScoreCount != SongParser.TierPointsPerSong)
        {
            errors.WriteLine("chart: " + file + ": check the tiers: " + parser.FileTierScoreCount + " tier scores, expected " + SongParser.TierPointsPerSong + "; the derived crown scores shift");
        }
        output.WriteLine(Write(parser));
        // Without this the garbage collector could treat the host as unreachable right after its
        // construction, while Write is still reading the parser that was set up under it.
        GC.KeepAlive(host);
        return 0;
    }

    private static string Write(SongParser parser)
    {
        using var buffer = new MemoryStream();
        // The writer holds text back until it is flushed, and its disposal does that. The inner
        // block must therefore end before buffer.ToArray() runs, or the JSON could be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("bpm", parser.bpm);
            json.WriteNumber("rushBPM", parser.rushBPM);
            json.WriteNumber("bpmIncrementPerLoop", parser.bpmIncrementPerLoop);
            json.WriteNumber("rushBPMIncrementPerLoop", parser.rushBPMIncrementPerLoop);
            json.WriteNumber("durationOfSong", parser.durationOfSong);
            json.WriteStartArray("listUpgradePointOfTier");
            foreach (var time in parser.listUpgradePointOfTier)
            {
                json.WriteNumberValue(time);
            }
            json.WriteEndArray();
            json.WriteStartArray("listScoreByEachTier");
            foreach (var score in parser.listScoreByEachTier)
            {
                json.WriteNumberValue(score);
            }
            json.WriteEndArray();
            json.WriteStartArray("chords");
            // A dictionary promises no key order, so the times are sorted to give stable,
            // chronological output: keys 2.0, 0.5, 1.0 are written as 0.5, 1.0, 2.0. Chords that
            // share a time keep the order of their list.
            var times = new List<double>(parser.dicChord.Keys);
            times.Sort();
            foreach (var time in times)
            {
                foreach (var chord in parser.dicChord[time])
                {
                    json.WriteStartObject();
                    json.WriteNumber("time", time);
                    json.WriteNumber("row", chord.Row);
                    json.WriteNumber("size", chord.SizeOfTile);
                    json.WriteStartArray("notes");
                    foreach (var note in chord.Notes)
                    {
                        json.WriteStartObject();
                        json.WriteString("key", note.Key);
                        json.WriteNumber("time", note.Time);
                        json.WriteNumber("duration", note.Duration);
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
