using System.Globalization;
using System.Text.Json;
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Tools.Play;

/// <summary>
/// simulate FILE [...]: plays a song headless through the real game scene with a self-playing
/// player and prints how the run went as one JSON object: "end" is "completed", "failed",
/// "time-limit", or "stuck" when nothing moved on for ten seconds of game time.
/// --pause-at F[,F...] sends the application to the background at those frames for thirty frames,
/// as a window losing its focus does; the player then resumes through the drawn resume control.
/// </summary>
public static class SimulateCommand
{
    public const string Usage = "FILE [--mode normal|endless] [--seed N] [--best-tier T] [--miss-row R] [--wrong-row R] [--continues K] [--max-seconds S] [--frame-ms F] [--pause-at F[,F...]]";

    private static readonly string[] Options = { "--mode", "--seed", "--best-tier", "--miss-row", "--wrong-row", "--continues", "--max-seconds", "--frame-ms", "--pause-at" };

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = ToolArgs.Parse(args, Options, out var error);
        if (parsed == null || !ReadSettings(parsed, out var settings, out error))
        {
            errors.WriteLine("simulate: " + error + "; usage: simulate " + Usage);
            return 1;
        }
        if (!SongFile.TryRead(parsed.File, out var text, out error))
        {
            errors.WriteLine("simulate: " + error);
            return 1;
        }
        using (QuietLog.Begin())
        {
            var result = Play(parsed.File, text, settings, out error);
            if (result == null)
            {
                errors.WriteLine("simulate: " + parsed.File + ": " + error);
                return 1;
            }
            output.WriteLine(result);
        }
        return 0;
    }

    private static string? Play(string path, string text, Settings settings, out string error)
    {
        var run = HeadlessRun.Start(path, text, settings.Seed, settings.FrameSeconds, settings.BestTier, out error);
        if (run == null)
        {
            return null;
        }
        run.Player.Mode = settings.Mode;
        run.Player.MissRow = settings.MissRow;
        run.Player.WrongRow = settings.WrongRow;
        run.Player.Continues = settings.Continues;
        return Write(run.RunToEnd(settings.MaxSeconds, settings.PauseAt), run.Game);
    }

    private static string Write(string end, GameManager game)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("end", end);
            json.WriteNumber("tier", game.tier);
            json.WriteNumber("curScore", game.curScore);
            json.WriteNumber("orgScore", game.orgScore);
            json.WriteNumber("savedJewel", game.savedJewel);
            json.WriteNumber("curBPM", game.curBPM);
            json.WriteNumber("clearRow", game.clearRow);
            json.WriteNumber("createdNoteRow", game.createdNoteRow);
            json.WriteNumber("retryCount", game.retryCount);
            json.WriteNumber("bonusRows", game.BonusRowsMade);
            json.WriteNumber("bonusTiles", game.BonusTilesPlaced);
            json.WriteNumber("bonusTouched", game.BonusTilesTouched);
            json.WriteNumber("notesPlayed", game.NotesPlayed);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool ReadSettings(ToolArgs args, out Settings settings, out string error)
    {
        settings = new Settings();
        var mode = args.Text("--mode", "normal");
        if (mode is not ("normal" or "endless"))
        {
            error = "--mode must be normal or endless (found \"" + mode + "\")";
            return false;
        }
        settings.Mode = mode == "endless" ? GameManager.GameMode.Endless : GameManager.GameMode.Normal;
        if (!args.Int("--seed", 1, int.MinValue, out var seed, out error)
            || !args.Int("--best-tier", -1, -1, out var bestTier, out error)
            || !args.Int("--miss-row", -1, 0, out var missRow, out error)
            || !args.Int("--wrong-row", -1, 0, out var wrongRow, out error)
            || !args.Int("--continues", 0, 0, out var continues, out error)
            || !args.Double("--max-seconds", 600, 0, out var maxSeconds, out error)
            || !args.Double("--frame-ms", 1000d / 60d, 0, out var frameMs, out error))
        {
            return false;
        }
        if (frameMs > FrameClock.MaxDeltaTime * 1000f)
        {
            error = "--frame-ms can be at most " + (FrameClock.MaxDeltaTime * 1000f).ToString(CultureInfo.InvariantCulture) + " (longer frames are cut to that length)";
            return false;
        }
        if (!ReadFrames(args.Text("--pause-at", ""), settings.PauseAt, out error))
        {
            return false;
        }
        settings.Seed = seed;
        settings.BestTier = args.Has("--best-tier") ? bestTier : null;
        settings.MissRow = missRow;
        settings.WrongRow = wrongRow;
        settings.Continues = continues;
        settings.MaxSeconds = maxSeconds;
        settings.FrameSeconds = (float)(frameMs / 1000d);
        return true;
    }

    /// <summary>A comma-separated list of frame numbers from 0.</summary>
    private static bool ReadFrames(string text, HashSet<int> frames, out string error)
    {
        error = "";
        if (text.Length == 0)
        {
            return true;
        }
        foreach (var item in text.Split(','))
        {
            if (!int.TryParse(item.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                error = "--pause-at needs frame numbers from 0 separated by commas (found \"" + item + "\")";
                return false;
            }
            frames.Add(frame);
        }
        return true;
    }

    private sealed class Settings
    {
        public readonly HashSet<int> PauseAt = new();
        public GameManager.GameMode Mode;
        public int Seed = 1;
        public int? BestTier;
        public int MissRow = -1;
        public int WrongRow = -1;
        public int Continues;
        public double MaxSeconds = 600;
        public float FrameSeconds = 1f / 60f;
    }
}
