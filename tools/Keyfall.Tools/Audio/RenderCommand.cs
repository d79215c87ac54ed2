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
    public const string Usage = "SONG --out FILE.wav [--seed N] [--frame-ms F] [--max-seconds S] [--list yes]";

    private static readonly string[] Options = { "--out", "--seed", "--frame-ms", "--max-seconds", "--list" };

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = ToolArgs.Parse(args, Options, out var error);
        if (parsed == null || !ReadSettings(parsed, out var outPath, out var seed, out var frameSeconds, out var maxSeconds, out error))
        {
            errors.WriteLine("render: " + error + "; usage: render " + Usage);
            return 1;
        }
        if (!SongFile.TryRead(parsed.File, out var text, out error))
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
                run = HeadlessRun.Start(parsed.File, text, seed, frameSeconds, null, out error);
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
            errors.WriteLine("render: " + parsed.File + ": " + error);
            return 1;
        }
        var played = run.Host.Sound.Played;
        if (played.Count == 0)
        {
            errors.WriteLine("render: " + parsed.File + ": the game played no sound");
            return 1;
        }
        // Every sound with its game time, to find a note that plays at the wrong moment.
        var list = parsed.Text("--list", "no") == "yes";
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
            parsed.File, outPath, end, played.Count, notes, wav.Seconds, ClipMeasure.PeakDb(wav),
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

    private static bool ReadSettings(ToolArgs args, out string outPath, out int seed, out float frameSeconds, out double maxSeconds, out string error)
    {
        outPath = args.Text("--out", "");
        seed = 1;
        frameSeconds = 1f / 60f;
        maxSeconds = 900;
        if (outPath.Length == 0)
        {
            error = "--out FILE.wav is needed";
            return false;
        }
        if (!args.Int("--seed", 1, int.MinValue, out seed, out error)
            || !args.Double("--frame-ms", 1000d / 60d, 0.1, out var frameMs, out error)
            || !args.Double("--max-seconds", 900, 1, out maxSeconds, out error))
        {
            return false;
        }
        if (frameMs > FrameClock.MaxDeltaTime * 1000f)
        {
            error = "--frame-ms can be at most " + (FrameClock.MaxDeltaTime * 1000f).ToString(CultureInfo.InvariantCulture);
            return false;
        }
        frameSeconds = (float)(frameMs / 1000d);
        return true;
    }
}
