using System.Globalization;

namespace Keyfall.Frame;

/// <summary>The command line of the game: where its data lives, testers' switches, and the screenshot mode.</summary>
public sealed class GameOptions
{
    public const string DataEnvironmentVariable = "KEYFALL_DATA";

    public string? DataFolder { get; private set; }

    /// <summary>Language code that overrides the system language ("ko", "th", ...).</summary>
    public string? Language { get; private set; }

    /// <summary>Local time the wall clock starts at.</summary>
    public DateTime? Now { get; private set; }

    /// <summary>Catalogue number of a song to go straight into.</summary>
    public int? Song { get; private set; }

    public bool Autoplay { get; private set; }

    public string? ScreenshotFile { get; private set; }

    public int ScreenshotFrames { get; private set; } = 60;

    /// <summary>The rewarded-video service never has a video to show.</summary>
    public bool AdsNoFill { get; private set; }

    /// <summary>The network counts as offline.</summary>
    public bool Offline { get; private set; }

    /// <summary>Testers' walk to a screen after start-up: "continue", "result", "video" or "leaderboard" (see Frame.ScreenPreview).</summary>
    public string? Preview { get; private set; }

    /// <summary>A publisher file to use instead of the shipped one (testers point the game at their own servers).</summary>
    public string? PublisherFile { get; private set; }

    public static string Usage =>
        "options: --data DIR, --lang CODE, --now \"YYYY-MM-DD HH:MM\", --song N, --autoplay, " +
        "--screenshot FILE, --frames N, --ads-no-fill, --offline, --preview continue|result|video|leaderboard, --publisher FILE";

    /// <summary>Reads the command line; on a bad option returns null and says why in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new GameOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                i++;
                return args[i];
            }
            switch (arg)
            {
                case "--data":
                    options.DataFolder = Value();
                    if (options.DataFolder == null)
                    {
                        error = "--data needs a folder";
                        return null;
                    }
                    break;
                case "--lang":
                    options.Language = Value();
                    if (string.IsNullOrWhiteSpace(options.Language))
                    {
                        error = "--lang needs a language code such as ko or th";
                        return null;
                    }
                    break;
                case "--now":
                    var nowText = Value();
                    if (nowText == null || !DateTime.TryParseExact(nowText, new[] { "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out var now))
                    {
                        error = "--now needs a local time such as \"2026-07-01 12:00\"";
                        return null;
                    }
                    options.Now = now;
                    break;
                case "--song":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var song) || song < 1)
                    {
                        error = "--song needs a song number from 1";
                        return null;
                    }
                    options.Song = song;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--screenshot":
                    options.ScreenshotFile = Value();
                    if (options.ScreenshotFile == null)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a number of frames from 1";
                        return null;
                    }
                    options.ScreenshotFrames = frames;
                    break;
                case "--ads-no-fill":
                    options.AdsNoFill = true;
                    break;
                case "--offline":
                    options.Offline = true;
                    break;
                case "--preview":
                    options.Preview = Value();
                    if (options.Preview is not ("continue" or "result" or "video" or "leaderboard"))
                    {
                        error = "--preview needs continue, result, video or leaderboard";
                        return null;
                    }
                    break;
                case "--publisher":
                    options.PublisherFile = Value();
                    if (string.IsNullOrWhiteSpace(options.PublisherFile) || !File.Exists(options.PublisherFile))
                    {
                        error = "--publisher needs an existing publisher file";
                        return null;
                    }
                    break;
                default:
                    error = "unknown option " + arg + "; " + Usage;
                    return null;
            }
        }
        return options;
    }

    /// <summary>The folder of this installation's files: the option, else the environment, else the user's data folder.</summary>
    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
        {
            return Path.GetFullPath(DataFolder);
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(DataEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Keyfall");
    }
}
