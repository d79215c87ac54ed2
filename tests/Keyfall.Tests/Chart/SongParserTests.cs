/*
 * Tests the game's shared SongParser: the chart it reads, the mapping from endless rows to slots,
 * tier scores, lane draws and failures. The parser is fetched after a HeadlessHost is made, whose
 * seed fixes the lane draws; Build does both and parses a fixture. Rows count quarter-second slots
 * and run on through repeated passes, while the chart holds only one pass. The last test ties the
 * parser to ChartBuilder by giving both the same draws.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Tests.Fixtures;
using Keyfall.Tests.Game;

namespace Keyfall.Tests.Chart;

public sealed class SongParserTests
{
    private static SongParser Build(string fixture, int seed = 1)
    {
        _ = new HeadlessHost(seed: seed);
        var parser = SongParser.Inst;
        // Set by tests that need only the chart. The test of broken songs leaves it unset, and
        // there a good parse starts loading a scene.
        parser.isTestTool = true;
        Assert.True(parser.ParseTheSong(FixtureFiles.Read(fixture), null), parser.LastError);
        return parser;
    }

    [Fact]
    public void EdgeCaseSongBuildsTheChartItsNotesDescribe()
    {
        var parser = Build("edge-cases.json");

        Assert.Equal((120, 160, 10, 5), (parser.bpm, parser.rushBPM, parser.bpmIncrementPerLoop, parser.rushBPMIncrementPerLoop));
        Assert.Equal(61.25, parser.durationOfSong);
        // The notes and the tier point before the first head note are dropped.
        Assert.Equal(new[] { 2.0, 2.25, 3.0, 4.0 }, parser.listUpgradePointOfTier);
        // A "-1" at another time than its head note is a tier point without a score.
        Assert.Equal(new[] { 7, 9, 11, 18, 22, 33 }, parser.listScoreByEachTier);

        var first = Assert.Single(parser.GetChords(0)!);
        Assert.Empty(first.Notes);
        Assert.Equal(1, first.SizeOfTile);

        var longTile = Assert.Single(parser.GetChords(1)!);
        Assert.Equal(2, longTile.SizeOfTile);
        // The second note falls at 0.375 s, between two slots: it keeps its exact time within the
        // long tile.
        Assert.Equal(new[] { ("E4", 0.25), ("G4", 0.375) }, longTile.Notes.Select(n => (n.Key, n.Time)));

        var doubles = parser.GetChords(6)!;
        Assert.Equal(2, doubles.Count);
        // The two tiles of a double lie two lanes apart, so the pair is always 0 and 2 or 1 and 3.
        Assert.Equal((doubles[0].Row + 2) % 4, doubles[1].Row);
        // Sorted by name, because the test does not fix which of the two tiles gets which note.
        Assert.Equal(new[] { "C4", "E4", "G4" }, doubles.SelectMany(c => c.Notes).Select(n => n.Key).Order());

        // The "-1" notes are never played.
        Assert.DoesNotContain(parser.dicChord.Values.SelectMany(l => l).SelectMany(c => c.Notes), n => n.Key.EndsWith("-1"));
        // Slot 2 is covered by the two-slot tile that starts in slot 1, and a slot where no tile
        // starts gives null.
        Assert.Null(parser.GetChords(2));
    }

    /// <summary>
    /// A pass of 61.25 s has 245 rows of 0.25 s. Row 250 is therefore row 5 of the second pass, at
    /// 1.25 s, and row 253 is row 8, at 2.0 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(8, 2.0, true)]
    [InlineData(9, 2.25, true)]
    [InlineData(250, 1.25, false)]
    [InlineData(253, 2.0, true)]
    public void RowsWrapAroundThePassLength(int order, double slot, bool tierPoint)
    {
        var parser = Build("edge-cases.json");

        // Slots are used as exact keys, which works because multiples of 0.25 have no rounding
        // error in a double. An empty slot gives null on both sides.
        Assert.Same(parser.dicChord.GetValueOrDefault(slot), parser.GetChords(order));
        Assert.Equal(tierPoint, parser.GetUpgradePointOfTier(order));
    }

    [Fact]
    public void IsEndOfSongIsTrueOncePerPassForItsFirstRow()
    {
        var parser = Build("edge-cases.json");
        parser.ResetData();

        // Each call may advance the loop counter, so rows are asked once each, in rising order.
        // ToArray runs the query a single time; reading a lazy one again would count more loops.
        var ends = Enumerable.Range(0, 600).Where(parser.IsEndOfSong).ToArray();

        // The end is reported on the first row of the next pass, at 245 and 2 × 245; row 0 starts
        // the song and is not an end.
        Assert.Equal(new[] { 245, 490 }, ends);
        Assert.Equal(2, parser.loop);
        parser.ResetData();
        Assert.Equal(0, parser.loop);
    }

    [Fact]
    public void DerivedCrownScoresComeFromTheThirdStar()
    {
        var parser = Build("tier-totals.json");

        // The first three come from the file. The crowns follow from them: 150 + 40 = 190, 2 × 150
        // = 300 and 3 × 150 = 450.
        Assert.Equal(new[] { 40, 90, 150, 190, 300, 450 }, parser.listScoreByEachTier);
        // Header items tolerate spaces; an item that is not a number reads as 0.
        Assert.Equal((100, 160, 10, 0), (parser.bpm, parser.rushBPM, parser.bpmIncrementPerLoop, parser.rushBPMIncrementPerLoop));
        Assert.Equal(new[] { 20, 1, 25, 1, 30, 1 }, parser.dicChord.OrderBy(p => p.Key).Select(p => p.Value[0].SizeOfTile));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void NoTileSharesALaneWithTheTileBeforeIt(int seed)
    {
        var parser = Build("short-song.json", seed);

        var previous = new List<int>();
        // The dictionary gives no promise of order, so slots are sorted to compare real
        // neighbours.
        foreach (var (_, chords) in parser.dicChord.OrderBy(p => p.Key))
        {
            var lanes = chords.Select(c => c.Row).ToList();
            Assert.All(lanes, lane => Assert.InRange(lane, 0, 3));
            // Both lanes of a double count as used, so whatever follows may take neither.
            Assert.Empty(lanes.Intersect(previous));
            previous = lanes;
        }
    }

    [Fact]
    public void LaneDrawsCoverEveryCandidate()
    {
        _ = new HeadlessHost(seed: 7);
        var parser = SongParser.Inst;
        var afterSingle = new HashSet<int>();
        var afterDouble = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            // Put back before each draw, so that every draw follows lane 1 whatever the one before
            // did to the list.
            parser.listPrevRow.Clear();
            parser.listPrevRow.Add(1);
            afterSingle.Add(parser.GetRandomRow(false));
            parser.listPrevRow.Clear();
            parser.listPrevRow.Add(1);
            afterDouble.Add(parser.GetRandomRow(true));
        }

        // A single tile avoids only lane 1. A double starting in lane 3 would also take (3 + 2) %
        // 4 = 1, so 3 drops out as well. With 200 draws, a candidate that can come up is
        // practically certain to be seen.
        Assert.Equal(new[] { 0, 2, 3 }, afterSingle.Order());
        Assert.Equal(new[] { 0, 2 }, afterDouble.Order());
    }

    [Theory]
    [InlineData("{\"header\":{\"bpm\":\"120\",\"PPQ\":\"10,5\"},\"tracks\":[]}", "\"bpm\"")]
    [InlineData("{\"header\":{\"bpm\":\"120,160\"},\"tracks\":[]}", "\"PPQ\"")]
    [InlineData("{\"tracks\":[]}", "\"header\"")]
    [InlineData("{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10,5\"},\"tracks\":[{\"duration\":-1,\"notes\":[]}]}", "0 tier scores")]
    [InlineData("{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10,5\"},\"tracks\":[{\"duration\":2,\"notes\":[{\"name\":\"C0\",\"time\":0,\"duration\":0.25},{\"name\":\"T-1\",\"time\":0}]}]}", "1 tier scores")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"header\": ", "not JSON")]
    public void BrokenSongsFailWithAReasonAndRequestNoScene(string song, string reason)
    {
        // isTestTool is left alone here, so that a scene request would show.
        _ = new HeadlessHost();
        var parser = SongParser.Inst;
        var scenes = SceneControlManager.Inst;

        Assert.False(parser.ParseTheSong(song, null));
        Assert.Contains(reason, parser.LastError);
        Assert.False(scenes.IsLoadingScene);

        // The same parser must recover after a failure; this also proves that the scene flag can
        // turn true.
        Assert.True(parser.ParseTheSong(FixtureFiles.Read("short-song.json"), null));
        Assert.True(scenes.IsLoadingScene);
    }

    [Fact]
    public void ASongWithoutPositiveTracksKeepsThePreviousPassLength()
    {
        var parser = Build("short-song.json");

        // The track has no duration, so there is no new pass length to take over.
        Assert.False(parser.ParseTheSong("{\"header\":{\"bpm\":\"1,2\",\"PPQ\":\"3,4\"},\"tracks\":[{\"notes\":[]}]}", null));

        Assert.Equal(6.25, parser.durationOfSong);
        // The old tiles are gone although the old length stays: a failed parse clears the chart.
        Assert.Empty(parser.dicChord);
    }

    [Fact]
    public void AHeadNoteShorterThanASlotStillMakesAShortTile()
    {
        _ = new HeadlessHost();
        var parser = SongParser.Inst;
        parser.isTestTool = true;
        const string song = "{\"header\":{\"bpm\":\"120,160\",\"PPQ\":\"10,5\"},\"tracks\":[{\"duration\":2,\"notes\":[" +
            "{\"name\":\"C0\",\"time\":0,\"duration\":0.1},{\"name\":\"T-1\",\"time\":0}," +
            "{\"name\":\"C0\",\"time\":0.25,\"duration\":0.25},{\"name\":\"T-1\",\"time\":0.25}," +
            "{\"name\":\"C0\",\"time\":0.5,\"duration\":0.25},{\"name\":\"T-1\",\"time\":0.5}]}]}";

        Assert.True(parser.ParseTheSong(song, null));

        // 0.1 s is less than one slot of 0.25 s, and the size is still 1, not 0.
        Assert.Equal(1, parser.GetChords(0)![0].SizeOfTile);
        // Three one-slot tiles score 1, 2 and 3 in total, and the crowns become 3 + 1, 2 × 3 and 3
        // × 3.
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 9 }, parser.listScoreByEachTier);
    }

    [Fact]
    public void TheGamesParserHoldsTheChartTheBuilderMakesFromTheSameDraws()
    {
        var song = FixtureFiles.Read("edge-cases.json");
        var built = ChartBuilder.Build(song, new SeededRandom(9), new[] { 1 });

        _ = new HeadlessHost(seed: 9);
        var parser = SongParser.Inst;
        parser.isTestTool = true;
        // Gives the parser the same previous lane the builder received; together with the equal
        // seed this makes the draws match.
        parser.listPrevRow.Clear();
        parser.listPrevRow.Add(1);
        Assert.True(parser.ParseTheSong(song, null), parser.LastError);

        // The parser keeps its tiles in a bare dictionary, so they are copied into a chart for
        // Describe to read.
        var held = new SongChart();
        foreach (var (key, chords) in parser.dicChord)
        {
            held.Chords.Add(key, chords);
        }
        Assert.Equal(ChartBuilderTests.Describe(built), ChartBuilderTests.Describe(held));
        Assert.Equal(built.TierPoints, parser.listUpgradePointOfTier);
        Assert.Equal(built.TierScores, parser.listScoreByEachTier);
        // The lanes left for the next song must agree as well, or charts built one after another
        // would drift apart.
        Assert.Equal(built.LastLanes, parser.listPrevRow);
    }
}
