using System.CommandLine;
using System.Globalization;
using Keyfall.Engine;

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

    /// <summary>Testers' walk to a screen after start-up: "continue", "result", "video", "leaderboard" or "session" (see Frame.ScreenPreview).</summary>
    public string? Preview { get; private set; }

    /// <summary>Testers' crash runs: the game plays, buys, claims and unlocks by itself from this seed, and writes what it stores to the console (see Frame.ProgressExerciser).</summary>
    public int? Exercise { get; private set; }

    /// <summary>The window's size in pixels at start, when not the default.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>A publisher file to use instead of the shipped one (testers point the game at their own servers).</summary>
    public string? PublisherFile { get; private set; }

    /// <summary>Folder the screenshot tour writes its pictures to (see Frame.ScreenTour); null when no tour runs.</summary>
    public string? TourFolder { get; private set; }

    /// <summary>The tour takes its short walk: the lobby and a game only.</summary>
    public bool TourShort { get; private set; }

    /// <summary>A MIDI or ABC file to make into a song of the Mine list at start, as a drop on the window would.</summary>
    public string? ImportFile { get; private set; }

    /// <summary>The game's command line: its action gets the options read from a line that was not refused.</summary>
    public static RootCommand Command(Func<GameOptions, int> play)
    {
        var line = new Line();
        line.Root.SetAction(result => play(line.Read(result)));
        return line.Root;
    }

    /// <summary>Reads a command line (tests, the bench); on a refused line returns null and says why in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var line = new Line();
        var result = line.Root.Parse(args);
        error = string.Join("; ", result.Errors.Select(e => e.Message));
        return result.Errors.Count == 0 ? line.Read(result) : null;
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

    /// <summary>The options of the line, each with what it takes.</summary>
    private sealed class Line
    {
        private static readonly string[] TimeForms = { "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd" };

        private readonly Option<string?> _data = CommandLineOptions.Text("--data", "the folder where progress is stored (else " + DataEnvironmentVariable + ", else the user's data folder)");
        private readonly Option<string?> _language = CommandLineOptions.Text("--lang", "a language code that overrides the system's (ko, th, pt-BR, ...)");
        private readonly Option<DateTime?> _now = new("--now")
        {
            Description = "the local time the wall clock starts at, such as \"2026-07-01 12:00\"",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (DateTime.TryParseExact(text, TimeForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var now))
                {
                    return now;
                }
                result.AddError("--now needs a local time such as \"2026-07-01 12:00\" (found \"" + text + "\")");
                return null;
            },
        };
        private readonly Option<int?> _song = CommandLineOptions.OptionalInt("--song", "go straight into this catalogue song", 1);
        private readonly Option<bool> _autoplay = CommandLineOptions.Flag("--autoplay", "with --song: the game plays itself");
        private readonly Option<string?> _screenshot = CommandLineOptions.Text("--screenshot", "write the window's picture to this PNG file and quit");
        private readonly Option<int> _frames = CommandLineOptions.Int("--frames", "with --screenshot: the frame to take it at", 60, 1);
        private readonly Option<(int Width, int Height)?> _size = new("--size")
        {
            Description = "the window's size in pixels at start, such as 360x640",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                var parts = text.Split('x');
                if (parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                    && width is >= 120 and <= 8192 && height is >= 120 and <= 8192)
                {
                    return (width, height);
                }
                result.AddError("--size needs a window size such as 360x640, 120 to 8192 pixels each way (found \"" + text + "\")");
                return null;
            },
        };
        private readonly Option<string?> _tour = CommandLineOptions.Text("--tour", "walk a fresh player through every screen and write the pictures to this folder");
        private readonly Option<bool> _tourShort = CommandLineOptions.Flag("--tour-short", "with --tour: the lobby and a game only");
        private readonly Option<bool> _adsNoFill = CommandLineOptions.Flag("--ads-no-fill", "the rewarded-video service never has a video");
        private readonly Option<bool> _offline = CommandLineOptions.Flag("--offline", "the network counts as offline (the play-games sign-in fails too)");
        private readonly Option<string?> _preview = CommandLineOptions.Text("--preview", "testers: walk to a dialog or screen the way a player gets there");
        private readonly Option<string?> _import = CommandLineOptions.Text("--import", "a MIDI (.mid, .midi) or ABC (.abc) file to add to your own songs (the Mine tab)");
        private readonly Option<string?> _publisher = CommandLineOptions.Text("--publisher", "testers: read the publisher's servers and ids from this file instead of assets/publisher.json");
        private readonly Option<int?> _exercise = CommandLineOptions.OptionalInt("--exercise", "testers' crash runs: play, buy, claim and unlock by itself from this seed, writing every stored batch to the console", 0);

        public Line()
        {
            _language.Validators.Add(result =>
            {
                if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                {
                    result.AddError("--lang needs a language code such as ko or th");
                }
            });
            _preview.AcceptOnlyFromAmong("continue", "result", "video", "leaderboard", "session", "age", "consent");
            _tour.Validators.Add(result =>
            {
                if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
                {
                    result.AddError("--tour needs a folder for the pictures");
                }
            });
            _publisher.Validators.Add(result =>
            {
                var file = result.GetValueOrDefault<string?>();
                if (string.IsNullOrWhiteSpace(file) || !File.Exists(file))
                {
                    result.AddError("--publisher needs an existing publisher file (found \"" + file + "\")");
                }
            });
            Root = new RootCommand("Keyfall, a four-lane rhythm game")
            {
                _data, _language, _now, _song, _autoplay, _screenshot, _frames, _size, _adsNoFill, _offline, _preview, _tour, _tourShort, _import, _exercise, _publisher,
            };
        }

        public RootCommand Root { get; }

        public GameOptions Read(ParseResult result) => new()
        {
            DataFolder = result.GetValue(_data),
            Language = result.GetValue(_language),
            Now = result.GetValue(_now),
            Song = result.GetValue(_song),
            Autoplay = result.GetValue(_autoplay),
            ScreenshotFile = result.GetValue(_screenshot),
            ScreenshotFrames = result.GetValue(_frames),
            AdsNoFill = result.GetValue(_adsNoFill),
            Offline = result.GetValue(_offline),
            Preview = result.GetValue(_preview),
            WindowSize = result.GetValue(_size),
            TourFolder = result.GetValue(_tour),
            TourShort = result.GetValue(_tourShort),
            ImportFile = result.GetValue(_import),
            PublisherFile = result.GetValue(_publisher),
            Exercise = result.GetValue(_exercise),
        };
    }
}
