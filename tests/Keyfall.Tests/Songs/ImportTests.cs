using Keyfall.Chart;
using Keyfall.Import;
using Keyfall.Engine;
using Keyfall.Tests.Game;
using Keyfall.Tools.Songs;

namespace Keyfall.Tests.Songs;

public sealed class ImportTests
{
    private static readonly int[] Scale = [60, 62, 64, 65, 67, 69, 71, 72];

    private static string Json(MidiBuilder midi, Action<ImportOptions>? configure = null)
    {
        var options = new ImportOptions { MelodyTrack = 1, MinSeconds = 1 };
        configure?.Invoke(options);
        return SongFileWriter.Write(ChartArranger.Arrange(MidiReader.Read(midi.Build()), options));
    }

    private static SongFileView Import(MidiBuilder midi, Action<ImportOptions>? configure = null) => SongFileView.Parse(Json(midi, configure));

    private static SongParser Build(string json)
    {
        _ = new HeadlessHost();
        var parser = SongParser.Inst;
        parser.isTestTool = true;
        Assert.True(parser.ParseTheSong(json, null), parser.LastError);
        return parser;
    }

    /// <summary>Sixteen bars at quarter = 100: three bars of quarter notes, then a bar-long note, four times.</summary>
    private static MidiBuilder HeldNotes() => new MidiBuilder()
        .Track(t => t.Tempo(0, 100))
        .Track(t =>
        {
            for (var bar = 0; bar < 16; bar++)
            {
                if (bar % 4 == 3)
                {
                    t.Note(Scale[bar % 8] + 12, bar * 4, 4);
                    continue;
                }
                for (var beat = 0; beat < 4; beat++)
                {
                    t.Note(Scale[(bar + beat) % 8], bar * 4 + beat, 1);
                }
            }
        });

    [Fact]
    public void HeldNoteBecomesALongTileAndTheSongBuildsWithThreeTierPoints()
    {
        var json = Json(HeldNotes());
        var song = SongFileView.Parse(json);
        var parser = Build(json);

        // Eighth-note slots: a quarter is a short tile two rows apart, the whole note a tile eight rows long.
        Assert.Equal("100,150", song.Bpm);
        var held = song.Tiles.Where(t => t.Duration > 0.25).ToList();
        Assert.Equal(4, held.Count);
        Assert.All(held, t => Assert.Equal(2.0, t.Duration));
        Assert.Equal(8, parser.GetChords((int)(held[0].Time / 0.25))!.Single().SizeOfTile);
        Assert.All(song.AllNotes.Select(n => n.Time).Concat(song.Tiles.Select(t => t.Time)), time => Assert.Equal(0, time % 0.25));

        // Three tier points: phrase ends near a third and two thirds, and the last tile.
        Assert.Equal(3, parser.listUpgradePointOfTier.Count);
        Assert.Equal(6, parser.listScoreByEachTier.Count);
        var tiers = song.Tiles.Where(t => t.Tier).Select(t => t.Time / song.Duration).ToList();
        Assert.InRange(tiers[0], 0.2, 0.45);
        Assert.InRange(tiers[1], 0.55, 0.8);
        Assert.Equal(song.Tiles[^1].Time, song.Tiles.Last(t => t.Tier).Time);
        Assert.Equal(song.Tiles.Count, song.AllNotes.Count()); // every tune note sounds, and only once
    }

    [Fact]
    public void AChordStaysTogetherUnderItsTuneNote()
    {
        var song = Import(new MidiBuilder()
            .Track(t => t.Tempo(0, 120))
            .Track(t => t.Notes(Enumerable.Range(0, 32).Select(i => (Scale[i % 8] + 12, (double)i, 1.0))))
            .Track(t => t.Notes(Enumerable.Range(0, 32).SelectMany(i => new[] { (48, (double)i, 1.0), (52, i, 1.0), (55, i, 1.0) }))));

        Assert.Equal(32, song.Tiles.Count);
        Assert.All(song.Tiles, tile =>
        {
            var together = tile.Notes.Where(n => n.Time == tile.Time).Select(n => n.Name).ToList();
            Assert.Equal(4, together.Count);
            Assert.Equal(new[] { "C3", "E3", "G3" }, together.Skip(1).Order());
        });
    }

    [Fact]
    public void AChordSpreadByAFewTicksIsOneOnsetWithTheTopNoteAsTune()
    {
        // Two voices on one track, the upper one struck a few ticks late, as some converters write them.
        var chart = ChartArranger.Arrange(MidiReader.Read(new MidiBuilder()
            .Track(t => t.Tempo(0, 100))
            .Track(t => t.Notes(Enumerable.Range(0, 32).SelectMany(i => new[] { (Scale[i % 8], (double)i, 1.0), (Scale[i % 8] + 4, i + 0.02, 0.98) })))
            .Build()), new ImportOptions { MelodyTrack = 1, MinSeconds = 1 });

        Assert.Equal(0, chart.SqueezedTuneNotes);
        Assert.Equal(32, chart.Tiles.Count);
        Assert.All(chart.Tiles, t => Assert.Equal(t.Notes.Max(n => n.Pitch), t.LeadPitch));
        Assert.All(chart.Tiles, t => Assert.Equal(2, t.Notes.Count(n => n.Slot == t.Slot)));
    }

    [Fact]
    public void TwoHandedChordsOnBarLinesMakeDoubleTilesSpacedApart()
    {
        var json = Json(new MidiBuilder()
            .Track(t => t.Tempo(0, 120))
            .Track(t => t.Notes(Enumerable.Range(0, 64).Select(i => (Scale[i % 8] + 12, (double)i, 1.0))))
            .Track(t => t.Notes(Enumerable.Range(0, 16).SelectMany(bar => new[] { (36, bar * 4.0, 2.0), (43, bar * 4.0, 2.0), (52, bar * 4.0, 2.0) }))));
        var song = SongFileView.Parse(json);
        var parser = Build(json);

        var doubles = song.Tiles.Where(t => t.Head == "D0").Select(t => t.Time).ToList();
        Assert.InRange(doubles.Count, 3, 4);
        // Every double starts a bar, at least four bars (16 beats, 8 s of song time) after the one before.
        Assert.All(doubles, time => Assert.Equal(0, time % 2.0));
        Assert.All(doubles.Zip(doubles.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 8));
        var chords = parser.GetChords((int)(doubles[0] / 0.25))!;
        Assert.Equal(2, chords.Count);
        Assert.Equal((chords[0].Row + 2) % 4, chords[1].Row);
    }

    [Fact]
    public void ATempoChangeKeepsTheNotesOnTheirBeats()
    {
        // Four bars at 120, then six bars at 60, eighth notes throughout.
        var song = Import(new MidiBuilder()
            .Track(t => t.Tempo(0, 120).Tempo(16, 60))
            .Track(t => t.Notes(Enumerable.Range(0, 80).Select(i => (Scale[i % 8] + 12, i * 0.5, 0.5)))));

        // The slower tempo rules: eighths fall on every second row at a header tempo of 120 (60 per quarter).
        Assert.Equal("120,180", song.Bpm);
        Assert.Equal(80, song.Tiles.Count);
        Assert.All(song.Tiles.Select((t, i) => (t, i)), x => Assert.Equal(x.i * 0.5, x.t.Time));
    }

    /// <summary>
    /// Eight bars of sixteenths at quarter = 150 (rows too fast to tap every one), one four-note figure a
    /// beat, and the tiles each beat keeps: (offset in the beat, rows) for even and odd beats.
    /// </summary>
    public static TheoryData<string, int[], (int Offset, int Rows)[], (int Offset, int Rows)[]> FastRuns => new()
    {
        // No turn in the first beat: its half beat is kept. The second turns at its top, the tap
        // after the beat holds until it, and the top is tapped.
        { "a rising scale", [72, 74, 76, 77, 79, 81, 83, 84], [(0, 1), (2, 1)], [(0, 3), (3, 1)] },
        // The line turns right after the beat: that note is tapped and held to the next beat.
        { "a figure turning after the beat", [67, 72, 69, 67], [(0, 1), (1, 3)], [(0, 1), (1, 3)] },
    };

    [Theory]
    [MemberData(nameof(FastRuns))]
    public void AFastRunKeepsItsBeatsAndTurnsBreathesAtTheFourBarLineAndEveryNoteStillSounds(string what, int[] figure,
        (int Offset, int Rows)[] evenBeat, (int Offset, int Rows)[] oddBeat)
    {
        var song = Import(new MidiBuilder()
            .Track(t => t.Tempo(0, 150))
            .Track(t => t.Notes(Enumerable.Range(0, 128).Select(i => (figure[i % figure.Length], i * 0.25, 0.25)))));

        // Half the taps stay; before the line at bar five the last two beats' taps become one long tile.
        var expected = Enumerable.Range(0, 32).Where(beat => beat is not (14 or 15))
            .SelectMany(beat => (beat % 2 == 0 ? evenBeat : oddBeat).Select(t => (Slot: beat * 4 + t.Offset, t.Rows)))
            .Append((Slot: 56, Rows: 8)).OrderBy(t => t.Slot);
        Assert.StartsWith("200,", song.Bpm);
        Assert.True(expected.Select(t => (t.Slot * 0.25, t.Rows * 0.25)).SequenceEqual(song.Tiles.Select(t => (t.Time, t.Duration))),
            what + ": " + string.Join(" ", song.Tiles.Select(t => t.Time / 0.25 + "x" + t.Duration / 0.25)));
        Assert.Equal(Enumerable.Range(0, 128).Select(i => i * 0.25), song.AllNotes.Select(n => n.Time));
        Assert.Equal(Enumerable.Range(0, 128).Select(i => NoteNames.Name(figure[i % figure.Length])), song.AllNotes.Select(n => n.Name));
    }

    [Fact]
    public void AShortTuneIsPlayedThroughAgainAndAccompanimentBeforeTheTuneGetsATile()
    {
        var song = Import(new MidiBuilder()
                .Track(t => t.Tempo(0, 120))
                .Track(t => t.Notes(Enumerable.Range(0, 8).Select(i => (Scale[i], 1.0 + i, 1.0))))
                .Track(t => t.Note(48, 0, 1)),
            o => o.MinSeconds = 10);

        // Nine beats at 120 (4.5 s) are played three times to last 10 s; the bass upbeat opens each pass.
        Assert.Equal(3, song.AllNotes.Count(n => n.Name == "C3"));
        Assert.Equal("C3", song.Tiles[0].Notes.Single().Name);
        Assert.Equal(0.0, song.Tiles[0].Time);
    }

    public static TheoryData<string, Func<string, string>, string> BadSources => new()
    {
        { "not MIDI", dir => Write(dir, "song.mid", "hello"u8.ToArray()), "is not a MIDI file" },
        { "no notes", dir => Write(dir, "empty.mid", new MidiBuilder().Track(t => t.Tempo(0, 90)).Build()), "has no notes" },
        { "zero-length track", dir => Write(dir, "zero.mid", [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 1, 0, 96, .. "MTrk"u8, 0, 0, 0, 0]), "zero length" },
        { "missing file", dir => Path.Combine(dir, "nothing.mid"), "no such file" },
        { "silent notes", dir => Write(dir, "silent.mid", new MidiBuilder().Track(t => t.Note(60, 1, 0).Note(62, 1, 0)).Build()), "no notes" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadInputGivesOneLineAndExitCodeOne(string what, Func<string, string> make, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("keyfall-import-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = ImportCommand.Run([make(dir), "--out", Path.Combine(dir, "out.json")], output, errors);

            Assert.Equal(1, code);
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("import: ", line);
            Assert.Contains(expected, line);
            Assert.False(File.Exists(Path.Combine(dir, "out.json")), what);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheCommandWritesTheSongFileAndTakesTheHeaderItIsGiven()
    {
        var dir = Directory.CreateTempSubdirectory("keyfall-import-").FullName;
        try
        {
            var source = HeldNotes().Save(dir, "held.mid");
            var output = new StringWriter();
            var errors = new StringWriter();

            var code = ImportCommand.Run([source, "--out", Path.Combine(dir, "001-held.json"), "--bpm", "90,140", "--ppq", "8,4", "--melody", "1"], output, errors);

            Assert.Equal(0, code);
            var song = SongFileView.Parse(File.ReadAllText(Path.Combine(dir, "001-held.json")));
            Assert.Equal(("90,140", "8,4"), (song.Bpm, song.Ppq));
            Assert.Contains("001-held.json:", errors.ToString());
            Assert.Equal(1, ImportCommand.Run([source, "--bpm", "90"], output, errors));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Write(string dir, string name, byte[] data)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }
}
