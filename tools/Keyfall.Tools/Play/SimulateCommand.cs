/*
 * Runs a whole game without a window and reports its final state as JSON. The command's action
 * gathers the options into a Settings object, and Simulate reads the song and calls Play. Play has
 * HeadlessRun.Start build the chart and scene, sets up the self-playing player, steps the run to
 * its end and gives the game to Write. A null result from Play means that the song did not build,
 * with the reason in its out parameter.
 */
using System.CommandLine;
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
    public static Command Create()
    {
        var file = CommandLineOptions.Needed("FILE", "the song file");
        var mode = CommandLineOptions.Choice("--mode", "normal or endless play", "normal", "endless");
        var seed = CommandLineOptions.Int("--seed", "seed of the lane draws and the game's randomness", 1);
        var bestTier = CommandLineOptions.OptionalInt("--best-tier", "the song's stored best tier before the run (-1 none, 0 to 2 stars, 3 to 5 crowns)", -1);
        var missRow = CommandLineOptions.Int("--miss-row", "the row the player lets pass (the first miss); -1 never", -1, -1);
        var wrongRow = CommandLineOptions.Int("--wrong-row", "the row at which the player touches an empty lane; -1 never", -1, -1);
        var continues = CommandLineOptions.Int("--continues", "how many times the player continues after a failure", 0, 0);
        var maxSeconds = CommandLineOptions.Above("--max-seconds", "the longest run in game seconds", 600, 0);
        // The default is one frame at 60 per second, about 16.67 ms. The upper bound is the frame
        // clock's own largest step, converted from seconds to milliseconds. The action divides by
        // 1000 again, since the run counts in seconds: 20 ms becomes 0.02.
        var frameMs = CommandLineOptions.Above("--frame-ms", "the length of one frame in milliseconds", 1000d / 60d, 0, FrameClock.MaxDeltaTime * 1000d);
        var pauseAt = CommandLineOptions.List("--pause-at", "frames (from 0) at which the application goes to the background for " + HeadlessRun.PauseFrames + " frames");
        var command = new Command("simulate", "play a song headless through the real game scene with a self-playing player and print how the run went as JSON")
        {
            file, mode, seed, bestTier, missRow, wrongRow, continues, maxSeconds, frameMs, pauseAt,
        };
        command.SetAction(result =>
        {
            // PauseAt is missing here because its set already exists in the new object and
            // ReadFrames fills it below. The mode is endless only for the exact word "endless".
            var settings = new Settings
            {
                Mode = result.GetValue(mode) == "endless" ? GameManager.GameMode.Endless : GameManager.GameMode.Normal,
                Seed = result.GetValue(seed),
                BestTier = result.GetValue(bestTier),
                MissRow = result.GetValue(missRow),
                WrongRow = result.GetValue(wrongRow),
                Continues = result.GetValue(continues),
                MaxSeconds = result.GetValue(maxSeconds),
                FrameSeconds = (float)(result.GetValue(frameMs) / 1000d),
            };
            // Frame numbers are checked before the song file is opened, so a bad list costs no run
            // and is answered with the usage line.
            if (!ReadFrames(result.GetValue(pauseAt), settings.PauseAt, out var error))
            {
                result.Errors().WriteLine("simulate: " + error + "; usage: " + CommandLineOptions.Usage(command));
                return 1;
            }
            return Simulate(result.GetValue(file)!, settings, result.Output(), result.Errors());
        });
        return command;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => CommandLineOptions.Invoke(Create(), args, output, errors);

    private static int Simulate(string file, Settings settings, TextWriter output, TextWriter errors)
    {
        if (!SongFile.TryRead(file, out var text, out var error))
        {
            errors.WriteLine("simulate: " + error);
            return 1;
        }
        // The quiet span covers the whole run, because game code can log on any frame. The
        // messages inside it go to the errors writer that was passed in, obtained before the span
        // began, and not to whatever Console.Error is at that moment.
        using (QuietLog.Begin())
        {
            var result = Play(file, text, settings, out error);
            if (result == null)
            {
                errors.WriteLine("simulate: " + file + ": " + error);
                return 1;
            }
            // How the run ended does not affect the exit code: "failed", "stuck" and "time-limit"
            // are results like "completed" and also lead to 0. A caller must read "end" to tell
            // them apart.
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
        // The player is set up between Start and RunToEnd, while no frame has been stepped by this
        // run yet, so the settings hold from its first frame.
        run.Player.Mode = settings.Mode;
        run.Player.MissRow = settings.MissRow;
        run.Player.WrongRow = settings.WrongRow;
        run.Player.Continues = settings.Continues;
        // Arguments are evaluated left to right and Write reads the game only after RunToEnd has
        // returned, so the numbers are those of the last frame stepped.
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

    /// <summary>Frame numbers from 0.</summary>
    private static bool ReadFrames(string[]? items, HashSet<int> frames, out string error)
    {
        error = "";
        foreach (var item in items ?? Array.Empty<string>())
        {
            // NumberStyles.None accepts digits alone, so "-1", "+5" and " 5" are refused, as is a
            // number too large for an int. "007" is read as 7. The first bad item ends the
            // reading; frames added before it stay in the set, but the caller then gives up.
            // Repeated frames collapse in the set, and a null list means no pauses.
            if (!int.TryParse(item, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame))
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
        /// <summary>
        /// Null makes HeadlessRun.Start skip SetTier altogether, whereas -1 is a value that it
        /// stores.
        /// </summary>
        public int? BestTier;
        public int MissRow = -1;
        public int WrongRow = -1;
        public int Continues;
        public double MaxSeconds = 600;
        public float FrameSeconds = 1f / 60f;
    }
}
