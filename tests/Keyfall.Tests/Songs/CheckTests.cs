/*
 * Runs the asset check on a small folder in the temp directory and reads its exit code and printed
 * report. The constructor writes a faultless set of one song, its clips, the shipped order and two
 * tables. Each row of Faults then spoils one thing through the test instance, and Check must
 * return 1 with the matching message. xUnit makes a new instance for every test case, so one
 * case's damage does not reach the next, and Dispose removes the folder.
 */
using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Tests.Game;
using Keyfall.Tools.Check;
using Keyfall.Tools.Songs;
using Keyfall.Common;

namespace Keyfall.Tests.Songs;

public sealed class CheckTests : IDisposable
{
    // Four tiles: a short one, a long one (0.5 s, two slots) and two short ones, each of the last three a tier point.
    private const string GoodSong = """
        {"header":{"bpm":"100,150","PPQ":"10,5"},"tracks":[{"duration":2.0,"notes":[
          {"name":"C0","time":0,"duration":0.25},{"name":"C4","time":0,"duration":0.25},
          {"name":"C0","time":0.5,"duration":0.5},{"name":"T-1","time":0.5,"duration":0.5},{"name":"E4","time":0.5,"duration":0.5},
          {"name":"C0","time":1.0,"duration":0.25},{"name":"T-1","time":1.0,"duration":0.25},{"name":"G4","time":1.0,"duration":0.25},
          {"name":"C0","time":1.5,"duration":0.25},{"name":"T-1","time":1.5,"duration":0.25},{"name":"C5","time":1.5,"duration":0.25}]}]}
        """;

    /// <summary>
    /// The full path of this instance's own folder; the helpers and the Faults delegates build
    /// their paths from it.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("keyfall-check-").FullName;

    public CheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "songs"));
        Directory.CreateDirectory(Path.Combine(_assets, "sounds"));
        File.WriteAllText(Song("001-tune.json"), GoodSong);
        // The order file must name the song exactly as its file is called: the case that renames
        // the song to 001-other.json is reported against this line.
        File.WriteAllText(Song(ShippedOrder.FileName), "001-tune.json\n");
        foreach (var clip in new[] { "C4", "E4", "G4", "C5" })
        {
            // Empty files are enough for the clean folder to pass, so the check looks for a clip
            // by name and not for sound in it. C0 and T-1 in the song mark tiles and tier points
            // and need no clip.
            File.WriteAllBytes(Path.Combine(_assets, "sounds", clip + ".ogg"), []);
        }
        // Must come before Texts: the constructor makes only songs and sounds, and
        // File.WriteAllText in Texts fails unless the tables folder is already there.
        Table(1);
        Texts(SongChecks.LanguageColumns);
    }

    public void Dispose() => Directory.Delete(_assets, true);

    private string Song(string name) => Path.Combine(_assets, "songs", name);

    /// <summary>
    /// Rows are numbered from 1 to match the song number in the file name. Table(0) leaves song 001
    /// without a row, and Table(2) adds a row 2 that has no song.
    /// </summary>
    private void Table(int rows) => DataTable.Save(Path.Combine(_assets, "tables", "SongSheet.json"), SongSheet.TableName,
        Enumerable.Range(1, rows).Select(i => new SongSheetData { index = i }));

    /// <summary>
    /// Only the title row takes the given columns; the composer row keeps the full set, so leaving
    /// out th makes a fault in SONG_TITLE_1 alone.
    /// </summary>
    private void Texts(IEnumerable<string> titleColumns)
    {
        var rows = new[]
        {
            titleColumns.ToDictionary(c => c, c => "Tune " + c),
            SongChecks.LanguageColumns.ToDictionary(c => c, c => "Someone"),
        };
        rows[0]["key"] = "SONG_TITLE_1";
        rows[1]["key"] = "SONG_COMPOSER_1";
        File.WriteAllText(Path.Combine(_assets, "tables", "LangSheet.json"), JsonSerializer.Serialize(new { SheetName = "LangSheet", dataArray = rows }));
    }

    /// <summary>
    /// Runs SongChecks alone, so the verdict does not depend on other checkers. The error writer is
    /// dropped, which means a message sent there is not in the returned output.
    /// </summary>
    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        var code = CheckCommand.Run([_assets], [new SongChecks()], output, new StringWriter());
        return (code, output.ToString());
    }

    [Fact]
    public void ACleanFolderPasses()
    {
        var (code, output) = Check();

        Assert.Equal(0, code);
        Assert.Contains("songs: 1 checked, 0 faults", output);
        Assert.Contains("check: OK, 0 faults", output);
    }

    /// <summary>
    /// The property is static, so each delegate takes the test instance to reach its folder. The
    /// Replace calls need their search text to match GoodSong exactly: after a change to GoodSong,
    /// one that finds nothing leaves the song good and its case fails on the exit code. In "note
    /// after its long tile" the C0 at 1.0 is removed, so G4 falls to the long tile that runs from
    /// 0.5 to 1.0 and starts just as that tile ends.
    /// </summary>
    public static TheoryData<string, Action<CheckTests>, string> Faults => new()
    {
        { "build failure", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("\"100,150\"", "\"100\"")), "does not build" },
        { "not JSON", t => File.WriteAllText(t.Song("001-tune.json"), "{ notes"), "does not build" },
        { "two tier points", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("{\"name\":\"T-1\",\"time\":1.0,\"duration\":0.25},", "")), "2 tier points" },
        { "four tier points", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("{\"name\":\"C4\",\"time\":0,", "{\"name\":\"T-1\",\"time\":0,\"duration\":0.25},{\"name\":\"C4\",\"time\":0,")), "4 tier points" },
        { "off the grid", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("{\"name\":\"G4\",\"time\":1.0", "{\"name\":\"G4\",\"time\":1.1")), "1 off the 0.25 s grid, first G4 at 1.1" },
        { "inside a long tile", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("\"name\":\"E4\",\"time\":0.5,\"duration\":0.5},", "\"name\":\"E4\",\"time\":0.5,\"duration\":0.5},{\"name\":\"C0\",\"time\":0.75,\"duration\":0.25},")), "start inside a long tile, first at 0.75" },
        { "note after its long tile", t => File.WriteAllText(t.Song("001-tune.json"), GoodSong.Replace("{\"name\":\"C0\",\"time\":1.0,\"duration\":0.25},{\"name\":\"T-1\",\"time\":1.0,\"duration\":0.25},", "")), "end of their long tile are lost when it is let go: G4 at 1 (1 in all)" },
        { "missing clip", t => File.Delete(Path.Combine(t._assets, "sounds", "G4.ogg")), "no clip in sounds/ for G4" },
        { "missing table row", t => t.Table(0), "no row for song 1" },
        { "extra table row", t => t.Table(2), "row 2 has no song file" },
        { "negative price", t => DataTable.Save(Path.Combine(t._assets, "tables", "SongSheet.json"), SongSheet.TableName, new[] { new SongSheetData { index = 1, price = -100, locked = 1 } }), "row 1 has a price below 0" },
        { "no table", t => File.Delete(Path.Combine(t._assets, "tables", "SongSheet.json")), "SongSheet.json: missing" },
        { "missing text", t => t.Texts(SongChecks.LanguageColumns.Where(c => c != "th")), "SONG_TITLE_1 has no text in th" },
        { "file out of order", t => File.Move(t.Song("001-tune.json"), t.Song("002-tune.json")), "named out of order" },
        { "a shipped song moved", t => File.Move(t.Song("001-tune.json"), t.Song("001-other.json")), "song 1 shipped as 001-tune.json but is now 001-other.json" },
        { "no shipped order", t => File.Delete(t.Song(ShippedOrder.FileName)), "shipped-order.txt: missing" },
        { "no songs", t => File.Delete(t.Song("001-tune.json")), "no song files" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReportedAndFailsTheCheck(string what, Action<CheckTests> spoil, string expected)
    {
        spoil(this);

        var (code, output) = Check();

        Assert.Equal(1, code);
        // Looks for the expected message among all that is printed, since one change can cause
        // several faults: taking out the T-1 at 1.0 along with its C0 also leaves two tier points.
        Assert.Contains(expected, output);
        Assert.Contains("check: FAILED", output);
        // The label only names the case in the test run; using it here keeps it from being an
        // unused parameter.
        Assert.NotEmpty(what);
    }

    [Fact]
    public void EveryCheckerInTheListRunsAndAMissingFolderIsAnError()
    {
        Assert.Contains(Checkers.All, c => c is SongChecks);
        var errors = new StringWriter();
        // A folder that is not there ends the run with code 1, and its message goes to the error
        // writer rather than the report.
        Assert.Equal(1, CheckCommand.Run([Path.Combine(_assets, "nowhere")], Checkers.All, new StringWriter(), errors));
        Assert.Contains("no folder", errors.ToString());
    }
}
