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
        var render = SongRender.Play(parsed.File, text, seed, frameSeconds, maxSeconds, out error);
        if (render == null)
        {
            errors.WriteLine("render: " + parsed.File + ": " + error);
            return 1;
        }
        if (parsed.Text("--list", "no") == "yes")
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
            WavFile.Write(wav, outPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("render: cannot write " + outPath + " (" + ex.Message + ")");
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "render: {0} -> {1}: {2}, {3} sounds ({4} notes), {5:0.0} s, {6:0.0} LUFS, peak {7:0.0} dBFS, limiter {8}",
            parsed.File, outPath, render.End, render.Played.Count, render.NoteCount, wav.Seconds, Measures.Loudness.Integrated(wav), ClipMeasure.PeakDb(wav),
            render.ReductionDb < 0.05 ? "idle" : string.Format(CultureInfo.InvariantCulture, "up to -{0:0.0} dB on {1:0.0} % of the song", render.ReductionDb, render.LimitedShare * 100)));
        if (render.Missing.Count > 0)
        {
            output.WriteLine("render: no clip for " + string.Join(", ", render.Missing) + " (silent in the game too)");
        }
        return 0;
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
