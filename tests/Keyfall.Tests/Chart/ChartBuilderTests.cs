/*
 * Covers ChartBuilder as a plain function of song text, random source and previous lanes: equal
 * inputs give equal charts, the header's note level is limited, and a failed build keeps what it
 * had read. Charts are compared through Describe, which flattens one into text and also serves the
 * parser tests.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Tests.Fixtures;

namespace Keyfall.Tests.Chart;

/// <summary>The chart built from a song's text alone, without a running game.</summary>
public sealed class ChartBuilderTests
{
    /// <summary>
    /// Slots are sorted because dictionary order carries no meaning, while the order of tiles in a
    /// slot and of notes in a tile is kept and so must match. A one-slot tile in lane 3 at time 0
    /// that plays C4 reads "0:3x1[C4@0]".
    /// </summary>
    internal static string Describe(SongChart chart) => string.Join(" | ", chart.Chords.OrderBy(p => p.Key).Select(p =>
        p.Key + ":" + string.Join(",", p.Value.Select(c => c.Row + "x" + c.SizeOfTile + "[" + string.Join(" ", c.Notes.Select(n => n.Key + "@" + n.Time)) + "]"))));

    [Fact]
    public void TheSameTextDrawsAndPreviousLanesGiveTheSameChartAndLeaveTheCallersLanesAlone()
    {
        var song = FixtureFiles.Read("short-song.json");
        var previous = new List<int> { 2 };

        // Each build needs its own random source: one shared between them would have moved on
        // after the first build and could draw other lanes.
        var first = ChartBuilder.Build(song, new SeededRandom(5), previous);
        var second = ChartBuilder.Build(song, new SeededRandom(5), previous);

        Assert.True(first.IsBuilt, first.Error);
        Assert.Equal(Describe(first), Describe(second));
        Assert.Equal(new[] { 2 }, previous);
        // Lane 2 counts as just used, so the opening tiles must avoid it.
        Assert.DoesNotContain(2, first.Chords[0.0].Select(c => c.Row));
        Assert.Equal((120, 160, 20, 10, 6.25), (first.Bpm, first.RushBpm, first.BpmIncrementPerLoop, first.RushBpmIncrementPerLoop, first.DurationOfSong!.Value));
        // The file supplies three scores and the builder derives the other three.
        Assert.Equal(6, first.TierScores.Count);
        Assert.Equal(3, first.FileTierScoreCount);
        var lastSlot = first.Chords[first.Chords.Keys.Max()];
        // The lanes of the last slot are handed on, so that a following chart can avoid them in
        // turn.
        Assert.Equal(lastSlot.Select(c => c.Row), first.LastLanes);
    }

    [Theory]
    [InlineData(", \"gain\": \"-6.5\"", -6.5)]
    [InlineData("", 0.0)]
    [InlineData(", \"gain\": \"loud\"", 0.0)]
    [InlineData(", \"gain\": -6", 0.0)]
    [InlineData(", \"gain\": \"NaN\"", 0.0)]
    [InlineData(", \"gain\": \"-99\"", -24.0)]
    [InlineData(", \"gain\": \"40\"", 12.0)]
    public void TheSongsNoteLevelIsReadFromItsHeaderKeptInRangeAndZeroWhenUnreadable(string gain, double expected)
    {
        var song = "{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10,5\"" + gain + "},\"tracks\":[]}";

        // The level is read without asking whether the chart was built: the song has no tracks, so
        // it must come from the header alone. Only a quoted number counts, and it is held between
        // -24 and 12.
        Assert.Equal(expected, ChartBuilder.Build(song, new SeededRandom(1), new[] { 0 }).NoteGainDb);
    }

    [Theory]
    [InlineData("{\"header\": ", "not JSON", 0)]
    [InlineData("{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10\"},\"tracks\":[]}", "\"PPQ\"", 0)]
    [InlineData("{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10,5\"},\"tracks\":[{\"duration\":2,\"notes\":[{\"name\":\"C0\",\"time\":0,\"duration\":0.25},{\"name\":\"T-1\",\"time\":0}]}]}", "1 tier scores", 1)]
    public void AFailedBuildSaysWhyAndKeepsWhatItRead(string song, string reason, int tierScores)
    {
        var chart = ChartBuilder.Build(song, new SeededRandom(1), new[] { 0 });

        Assert.False(chart.IsBuilt);
        Assert.Contains(reason, chart.Error);
        Assert.Equal(tierScores, chart.FileTierScoreCount);
        Assert.Equal(tierScores, chart.TierScores.Count);
        // When no tile was placed, the caller's lane 0 is handed back; in the last case one tile
        // was placed before the build failed, and its lane counts instead.
        Assert.Equal(tierScores == 0 ? new[] { 0 } : chart.Chords[0.0].Select(c => c.Row), chart.LastLanes);
    }
}
