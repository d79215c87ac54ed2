using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;
using Keyfall.Game;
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
        output.Required = true;
        var seed = CommandLineOptions.Int("--seed", "seed of the lane draws and the game's randomness", 1);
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
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Listen(string line)
        {
            const string notFound = "sound clip not found : ";
            var at = line.IndexOf(notFound, StringComparison.Ordinal);
            if (at >= 0)
            {
                missing.Add(line[(at + notFound.Length)..].Trim());
            }
        }
        HeadlessRun? run;
        string end;
        Log.LineWritten += Listen;
        try
        {
            using (QuietLog.Begin())
            {
                run = HeadlessRun.Start(file, text, seed, frameSeconds, null, out error);
                if (run != null)
                {
                    // Touch where the window's autoplay touches: every row crosses that line after the start,
                    // so the first rows keep their rhythm (the top of the screen would take them at once).
                    run.Player.TouchLine = DirectPlay.WindowTouchLine;
                }
                end = run?.RunToEnd(maxSeconds) ?? "";
            }
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        if (run == null)
        {
            errors.WriteLine("render: " + file + ": " + error);
            return 1;
        }
        var played = run.Host.Sound.Played;
        if (played.Count == 0)
        {
            errors.WriteLine("render: " + file + ": the game played no sound");
            return 1;
        }
        // Every sound with its game time, to find a note that plays at the wrong moment.
        var mix = new GameMix();
        var clips = new Dictionary<string, PcmClip>(StringComparer.Ordinal);
        var folder = run.Host.World.Sound.Folder;
        var notes = 0;
        foreach (var (name, time) in played)
        {
            if (!clips.TryGetValue(name, out var clip))
            {
                clip = SoundDecoder.Decode(name, ClipPath(folder, name));
                clips[name] = clip;
            }
            notes += name.StartsWith("vesk_", StringComparison.Ordinal) ? 0 : 1;
            mix.Add(clip, time, run.Host.World.Sound.Volume);
            if (list)
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,9:0.000} {1}", time, name));
            }
        }
        var wav = mix.Finish(out var reductionDb, out var limitedShare);
        try
        {
            WavFile.Write(wav, outPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("render: cannot write " + outPath + " (" + ex.Message + ")");
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "render: {0} -> {1}: {2}, {3} sounds ({4} notes), {5:0.0} s, peak {6:0.0} dBFS, limiter {7}",
            file, outPath, end, played.Count, notes, wav.Seconds, ClipMeasure.PeakDb(wav),
            reductionDb < 0.05 ? "idle" : string.Format(CultureInfo.InvariantCulture, "up to -{0:0.0} dB on {1:0.0} % of the song", reductionDb, limitedShare * 100)));
        if (missing.Count > 0)
        {
            output.WriteLine("render: no clip for " + string.Join(", ", missing) + " (silent in the game too)");
        }
        return 0;
    }

    private static string ClipPath(string folder, string name)
    {
        var ogg = Path.Combine(folder, name + ".ogg");
        return File.Exists(ogg) ? ogg : Path.Combine(folder, name + ".wav");
    }

}
