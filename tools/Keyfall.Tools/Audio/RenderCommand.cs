/*
 * Plays one song without a window of its own options beyond those declared here, saves the mix as
 * a WAV file and prints a summary. Create ties the options to Render, and Run is the way in for
 * callers that bring their own arguments and writers. Render reads the file, plays it, lists the
 * sounds if asked, writes the WAV and then reports. A failure at reading, playing or writing
 * prints its reason to the error writer and returns 1.
 */
using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Tools.Play;

namespace Keyfall.Tools.Audio;

/// <summary>
/// render SONG --out FILE.wav: plays the song in normal mode through the real game scene with the
/// self-playing player, and mixes every sound the game played (notes, start voice, bonus time) at the
/// moment it played into a WAV file: the song as it sounds when played perfectly.
/// </summary>
public static class RenderCommand
{
    public static Command Create()
    {
        var file = CommandLineOptions.Needed("SONG", "the song file");
        var output = CommandLineOptions.Text("--out", "the WAV file to write");
        // A run without --out is refused while parsing, which is why the action can use the value
        // as non-null.
        output.Required = true;
        var seed = CommandLineOptions.Int("--seed", "seed of the lane draws and the game's randomness", 1);
        // Given in milliseconds and divided by 1000 for the player, so 20 becomes 0.02 s. The
        // upper bound is the frame clock's own largest step.
        var frameMs = CommandLineOptions.Above("--frame-ms", "the length of one frame in milliseconds", 1000d / 60d, 0.1, FrameClock.MaxDeltaTime * 1000d);
        var maxSeconds = CommandLineOptions.Above("--max-seconds", "the longest run in game seconds", 900, 1);
        var list = CommandLineOptions.Choice("--list", "yes lists every sound with its game time", "no", "yes");
        var command = new Command("render", "play a song perfectly through the real game scene and mix every sound it played into a WAV file")
        {
            file, output, seed, frameMs, maxSeconds, list,
        };
        command.SetAction(result => Render(result.GetValue(file)!, result.GetValue(output)!, result.GetValue(seed), (float)(result.GetValue(frameMs) / 1000d),
            result.GetValue(maxSeconds), result.GetValue(list) == "yes", result.Output(), result.Errors()));
        return command;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => CommandLineOptions.Invoke(Create(), args, output, errors);

    private static int Render(string file, string outPath, int seed, float frameSeconds, double maxSeconds, bool list, TextWriter output, TextWriter errors)
    {
        if (!SongFile.TryRead(file, out var text, out var error))
        {
            errors.WriteLine("render: " + error);
            return 1;
        }
        // A null render means the song could not be played, and error then holds the reason;
        // nothing has been written to disk by this point.
        var render = SongRender.Play(file, text, seed, frameSeconds, maxSeconds, out error);
        if (render == null)
        {
            errors.WriteLine("render: " + file + ": " + error);
            return 1;
        }
        // Printed before the WAV is written, so the list is there even if the write fails.
        if (list)
        {
            // Every sound with its game time, to find a note that plays at the wrong moment.
            foreach (var (name, time) in render.Played)
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9:0.000} {1}", time, name));
            }
        }
        var wav = render.Mix;
        try
        {
            // Only file and access errors are turned into a message; any other exception passes on
            // to the caller.
            WavFile.Write(wav, outPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("render: cannot write " + outPath + " (" + ex.Message + ")");
            return 1;
        }
        // A reduction under 0.05 dB would print as 0.0, so it is called idle; 0.06 dB on a share
        // of 0.123 reads "up to -0.1 dB on 12.3 %". How the run ended is only printed and does not
        // change the exit code.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "render: {0} -> {1}: {2}, {3} sounds ({4} notes), {5:0.0} s, {6:0.0} LUFS, peak {7:0.0} dBFS, limiter {8}",
            file, outPath, render.End, render.Played.Count, render.NoteCount, wav.Seconds, Measures.Loudness.Integrated(wav), ClipMeasure.PeakDb(wav),
            render.ReductionDb < 0.05 ? "idle" : string.Format(CultureInfo.InvariantCulture, "up to -{0:0.0} dB on {1:0.0} % of the song", render.ReductionDb, render.LimitedShare * 100)));
        // Missing clips are reported but do not fail the command, since the WAV has already been
        // written.
        if (render.Missing.Count > 0)
        {
            output.WriteLine("render: no clip for " + string.Join(", ", render.Missing) + " (silent in the game too)");
        }
        return 0;
    }
}
