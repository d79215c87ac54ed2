/*
 * Drives the simulate and chart commands in-process, through their Run methods with string writers
 * in place of the console, and checks exit codes, the JSON on the output and the error text. Most
 * cases play or print the same fixture song, so the exact scores, times and counts hold only for
 * that file and must be worked out again if it changes. The failure cases require exit code 1 and
 * an empty output, so that a caller never receives partial JSON.
 */
using System.Text.Json;
using Keyfall.Tests.Fixtures;
using Keyfall.Tests.Game;
using Keyfall.Tools.Play;

namespace Keyfall.Tests.Tools;

public sealed class PlayToolTests
{
    /// <summary>
    /// Both commands share this signature, so one helper serves them, and each call gets new
    /// writers that hold only its own text.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(Func<string[], TextWriter, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = command(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void SimulatePlaysTheWholeSongToItsResult()
    {
        var (code, output, _) = Run(SimulateCommand.Run, FixtureFiles.PathOf("short-song.json"), "--seed", "3");

        Assert.Equal(0, code);
        var result = JsonDocument.Parse(output).RootElement;
        Assert.Equal("completed", result.GetProperty("end").GetString());
        Assert.Equal(2, result.GetProperty("tier").GetInt32());
        Assert.Equal(26, result.GetProperty("curScore").GetInt32());
        Assert.Equal(26, result.GetProperty("orgScore").GetInt32());
        Assert.Equal(180, result.GetProperty("curBPM").GetDouble());
        Assert.Equal(25, result.GetProperty("clearRow").GetInt32());
        Assert.Equal(25, result.GetProperty("createdNoteRow").GetInt32());
        Assert.Equal(22, result.GetProperty("notesPlayed").GetInt32());
        var bonusTiles = result.GetProperty("bonusTiles").GetInt32();
        // The number of bonus tiles is checked as a range, and the later checks use the number
        // found instead of a fixed one.
        Assert.InRange(bonusTiles, 18, 21);
        Assert.Equal(bonusTiles, result.GetProperty("bonusTouched").GetInt32());
        // Saved jewels are 12 plus one for each bonus tile: 18 tiles give 30, and 21 give 33.
        Assert.Equal(12 + bonusTiles, result.GetProperty("savedJewel").GetInt32());
        Assert.True(result.GetProperty("bonusRows").GetInt32() >= 5);
    }

    /// <summary>
    /// The same missed row ends the game at score 9 without a continue, but with one the song is
    /// completed at 24. A score of -1 marks the endless row, where no exact score is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--miss-row", "7" }, "failed", 0, 9)]
    [InlineData(new[] { "--miss-row", "7", "--continues", "1" }, "completed", 1, 24)]
    [InlineData(new[] { "--wrong-row", "2", "--continues", "1" }, "completed", 1, 25)]
    [InlineData(new[] { "--mode", "endless", "--max-seconds", "20" }, "time-limit", 0, -1)]
    public void SimulateMissesTouchesWronglyContinuesAndStopsAtTheTimeLimit(string[] options, string end, int retries, int score)
    {
        var (code, output, _) = Run(SimulateCommand.Run, new[] { FixtureFiles.PathOf("short-song.json") }.Concat(options).ToArray());

        Assert.Equal(0, code);
        var result = JsonDocument.Parse(output).RootElement;
        Assert.Equal(end, result.GetProperty("end").GetString());
        Assert.Equal(retries, result.GetProperty("retryCount").GetInt32());
        if (score >= 0)
        {
            Assert.Equal(score, result.GetProperty("curScore").GetInt32());
        }
        else
        {
            // Endless play is cut off by time, so only lower bounds are checked: the run must have
            // gone past tier 5 and 200 BPM, well above the chart's starting 120.
            Assert.True(result.GetProperty("tier").GetInt32() > 5);
            Assert.True(result.GetProperty("curBPM").GetDouble() > 200);
        }
    }

    [Fact]
    public void SimulateWithAStoredBestTierAimsAtEightBonusTiles()
    {
        var (_, output, _) = Run(SimulateCommand.Run, FixtureFiles.PathOf("short-song.json"), "--best-tier", "2");

        // Without a stored best tier the same song gives 18 to 21 bonus tiles.
        Assert.InRange(JsonDocument.Parse(output).RootElement.GetProperty("bonusTiles").GetInt32(), 8, 11);
    }

    [Fact]
    public void ChartPrintsTheChartInSlotOrder()
    {
        var (code, output, errors) = Run(ChartCommand.Run, FixtureFiles.PathOf("short-song.json"), "--seed", "5");

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var chart = JsonDocument.Parse(output).RootElement;
        Assert.Equal(120, chart.GetProperty("bpm").GetInt32());
        Assert.Equal(10, chart.GetProperty("rushBPMIncrementPerLoop").GetInt32());
        Assert.Equal(6.25, chart.GetProperty("durationOfSong").GetDouble());
        // These times are exact in binary, so comparing them without a tolerance is sound; a value
        // such as 0.1 in a changed fixture might need one.
        Assert.Equal(new[] { 1.5, 2.75, 4.0 }, chart.GetProperty("listUpgradePointOfTier").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(new[] { 9, 16, 22, 31, 44, 66 }, chart.GetProperty("listScoreByEachTier").EnumerateArray().Select(e => e.GetInt32()));
        var chords = chart.GetProperty("chords").EnumerateArray().ToList();
        Assert.Equal(16, chords.Count);
        // Compares the times with a sorted copy of themselves, so chords may share a time but
        // never go backwards.
        Assert.Equal(chords.Select(c => c.GetProperty("time").GetDouble()).Order(), chords.Select(c => c.GetProperty("time").GetDouble()));
        // Also fails if no chord, or more than one, starts at 0.75.
        var longTile = chords.Single(c => c.GetProperty("time").GetDouble() == 0.75);
        Assert.Equal(3, longTile.GetProperty("size").GetInt32());
        Assert.Equal(new[] { "C4", "E4", "G4" }, longTile.GetProperty("notes").EnumerateArray().Select(n => n.GetProperty("key").GetString()));
        // A second run with the same seed must print identical text, which guards against any
        // unseeded choice in building the chart.
        Assert.Equal(output, Run(ChartCommand.Run, FixtureFiles.PathOf("short-song.json"), "--seed", "5").Output);
    }

    [Theory]
    [InlineData("chart", "{\"header\":{\"bpm\":\"120\",\"PPQ\":\"1,2\"},\"tracks\":[]}", "\"bpm\"")]
    [InlineData("simulate", "{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"1,2\"},\"tracks\":[]}", "tier scores")]
    public void ASongThatCannotBeBuiltGivesOneLineOnStandardErrorAndExitCodeOne(string command, string song, string reason)
    {
        // The unique name keeps cases that run at the same time apart; the finally block deletes
        // the file even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "keyfall-broken-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, song);
        try
        {
            // Attribute arguments must be constants, so the row names its command by text and the
            // delegate is chosen here.
            var (code, output, errors) = Run(command == "chart" ? ChartCommand.Run : SimulateCommand.Run, path);

            Assert.Equal(1, code);
            Assert.Equal("", output);
            // Trimming removes the final line break, which would otherwise count as a second,
            // empty line.
            Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.Contains(reason, errors);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Covers an unknown mode, frame times of 0 and 250, a negative count and an unknown option.
    /// The song itself is good, so the refusal can only come from the option.
    /// </summary>
    [Theory]
    [InlineData("--mode", "fast")]
    [InlineData("--frame-ms", "0")]
    [InlineData("--frame-ms", "250")]
    [InlineData("--continues", "-1")]
    [InlineData("--bogus", "1")]
    public void BadOptionsAreRefusedWithTheUsage(string option, string value)
    {
        var (code, output, errors) = Run(SimulateCommand.Run, FixtureFiles.PathOf("short-song.json"), option, value);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("usage: simulate", errors);
    }
}
