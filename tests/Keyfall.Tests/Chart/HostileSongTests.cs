/*
 * Feeds damaged variants of one good song to each reader of song files and checks that they agree.
 * Each case replaces a piece of the fixture's text and names the words expected in the refusal or,
 * after "mended: ", in the mend. The test builds the chart first and uses its error as the
 * reference for the file check, the chart and simulate commands and the catalogue check. Mended
 * songs must also be simulated to completion.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Tests.Fixtures;
using Keyfall.Tests.Game;
using Keyfall.Tools.Check;
using Keyfall.Tools.Play;

namespace Keyfall.Tests.Chart;

/// <summary>
/// Song files that cannot be played to their end are refused with one line everywhere a song is read:
/// the chart builder, the catalogue's check, chart, simulate and check. Files a small change keeps
/// playable are built with the change, said aloud, and a perfect player finishes them.
/// </summary>
public sealed class HostileSongTests : IDisposable
{
    /// <summary>
    /// Must match the fixture character for character, spaces included, because the cases find it
    /// by plain text replacement.
    /// </summary>
    private const string FirstHead = "{ \"name\": \"C0\", \"time\": 0, \"duration\": 0.25 }, { \"name\": \"C4\", \"time\": 0, \"duration\": 0.25 },";
    private const string LastHead = "{ \"name\": \"C0\", \"time\": 4.5, \"duration\": 0.5 }";
    /// <summary>
    /// Holds the untouched text; the cases are built from it when the Files property is read, after
    /// static fields are set.
    /// </summary>
    private static readonly string Song = FixtureFiles.Read("short-song.json");

    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-hostile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A case's name, its file, and the words of its refusal (or, with "mended: ", of its mend).</summary>
    public static TheoryData<string, string, string> Files => new()
    {
        { "tempo 0", Song.Replace("\"120,160\"", "\"0,160\""), "tempos must be whole numbers from 1 to 10000" },
        { "tempo below 0", Song.Replace("\"120,160\"", "\"-120,160\""), "tempos must be whole numbers from 1 to 10000" },
        { "endless tempo slowing to a stop", Song.Replace("\"20,10\"", "\"20,-10\""), "endless tempo step of -10" },
        { "stars slowing to a stop", Song.Replace("\"20,10\"", "\"-50,10\""), "third star's tempo would be -30" },
        { "track of 1e40 s", Song.Replace("\"duration\": 5,", "\"duration\": 1e40,"), "track 1's duration (1E+40)" },
        { "track of infinite length", Song.Replace("\"duration\": 5,", "\"duration\": \"Infinity\","), "track 1's duration (Infinity)" },
        { "head note of 1e12 s", Song.Replace(FirstHead, FirstHead.Replace("\"time\": 0, \"duration\": 0.25 }, { \"name\": \"C4\"", "\"time\": 0, \"duration\": 1e12 }, { \"name\": \"C4\"")), "note 1's duration (1000000000000)" },
        { "tile past the song", Song.Replace(LastHead, "{ \"name\": \"C0\", \"time\": 60, \"duration\": 0.5 }"), "the tile at 60 s lies outside the song (0 to 6.25 s)" },
        { "tile before the song", Song.Replace(FirstHead, FirstHead.Replace("\"time\": 0, \"duration\": 0.25 }, { \"name\": \"C4\"", "\"time\": -1, \"duration\": 0.25 }, { \"name\": \"C4\"")), "the tile at -1 s lies outside the song" },
        { "tile off the slots", Song.Replace(LastHead, "{ \"name\": \"C0\", \"time\": 4.6, \"duration\": 0.5 }"), "the tile at 4.6 s is off the 0.25 s slots" },
        { "lone surrogate in a name", Song.Replace("\"name\": \"C4\", \"time\": 0,", "\"name\": \"C\\ud8004\", \"time\": 0,"), "note 2's name is not valid text" },
        { "a path for a name", Song.Replace("\"name\": \"C4\", \"time\": 0,", "\"name\": \"../../C4\", \"time\": 0,"), "\"../../C4\" is not a clip name" },
        { "a line break in the header", Song.Replace("\"120,160\"", "\"120\\n160\""), "(found \"120\\n160\")" },
        { "long tile past the song's end", Song.Replace(LastHead, "{ \"name\": \"C0\", \"time\": 4.5, \"duration\": 100 }"), "mended: the tile at 4.5 s ran into the song's end; it was shortened to 7 slots" },
        { "long tile over the next tiles", Song.Replace(FirstHead, FirstHead.Replace("\"time\": 0, \"duration\": 0.25 }, { \"name\": \"C4\"", "\"time\": 0, \"duration\": 1 }, { \"name\": \"C4\"")), "mended: the tile at 0 s ran into the tile at 0.25 s; it was shortened to 1 slots" },
        { "three tiles in one slot", Song.Replace(FirstHead, FirstHead + FirstHead + FirstHead), "mended: a third tile at 0 s was left out" },
    };

    /// <summary>
    /// The figures in the expected words follow from the fixture. A star step of -50 from tempo 120
    /// gives 120 - 3 × 50 = -30 at the third star. A tile at 4.5 s in a song of 6.25 s has 1.75 s
    /// left, which is 7 slots of 0.25 s. A tile at 0 s followed by one at 0.25 s keeps 1 slot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void AHostileFileIsRefusedOnOneLineEverywhereOrMendedAndFinished(string name, string text, string words)
    {
        // The prefix only chooses the branch; it is cut off before the words are looked for.
        var mended = words.StartsWith("mended: ", StringComparison.Ordinal);
        var expected = mended ? words["mended: ".Length..] : words;
        // Replace returns the text unchanged when it finds nothing, so a reworded fixture would
        // otherwise test the good song without notice.
        Assert.NotEqual(Song, text);
        // The file goes into a "songs" folder because the catalogue check below is given the
        // parent folder, while the commands take the file itself.
        var path = Path.Combine(_folder, "songs", "001-hostile.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        var chart = ChartBuilder.Build(text, new SeededRandom(1), Array.Empty<int>());
        Assert.True(mended == chart.IsBuilt, name + ": " + chart.Error);
        Assert.Contains(expected, mended ? string.Join("\n", chart.Mends) : chart.Error);
        // Text quoted from the file may hold a line break, as the header case does; it has to
        // appear escaped so that the error stays on one line.
        Assert.DoesNotContain('\n', chart.Error);
        // The file check reports nothing for a mended song, since it can be played.
        Assert.Equal(mended ? null : chart.Error, SongFileCheck.Check(path, Array.Empty<int>()));

        var (chartCode, _, chartErrors) = Run(ChartCommand.Run, path);
        // Limits the simulated play to 60 s, so a song that never ended would fail the test
        // instead of hanging it.
        var (simulateCode, simulated, simulateErrors) = Run(SimulateCommand.Run, path, "--max-seconds", "60");
        if (mended)
        {
            Assert.Equal((0, 0), (chartCode, simulateCode));
            // The mend is announced on the error stream while the exit code stays 0.
            Assert.Contains("mended to be playable: ", chartErrors);
            Assert.Contains("\"end\":\"completed\"", simulated);
        }
        else
        {
            Assert.Equal((1, 1), (chartCode, simulateCode));
            // Compares the whole list of lines, so a second line such as a stack trace fails too.
            Assert.Equal(new[] { "chart: " + path + ": " + chart.Error }, Lines(chartErrors));
            Assert.Equal(new[] { "simulate: " + path + ": " + chart.Error }, Lines(simulateErrors));
        }

        var report = new StringWriter();
        new SongChecks().Check(_folder, new CheckReport(report));
        // The catalogue check mentions both kinds, but only a refusal repeats the builder's error.
        Assert.Contains("songs: 001-hostile.json: " + (mended ? "plays only mended: " : "does not build: ") + (mended ? "" : chart.Error), report.ToString());
    }

    /// <summary>
    /// Captures both streams; the commands fit one delegate because they share the same signature.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(Func<string[], TextWriter, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = command(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Drops empty lines and trims the rest, so Windows line ends and the final line break do not
    /// count.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
