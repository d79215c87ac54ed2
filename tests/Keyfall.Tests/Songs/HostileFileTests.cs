/*
 * Feeds damaged, extreme and odd files to SongImporter.Import and checks that each one becomes a
 * song or is refused with a SongImportException. The theories and single tests go through
 * ImportPromptly, which turns a hang into a failure, and build their bytes with MidiBuilder or by
 * hand from Header and Track. The last test runs 400 mutated files and also limits the memory each
 * import may allocate.
 */
using System.Text;
using Keyfall.Import;
using Keyfall.Tools.Songs;

namespace Keyfall.Tests.Songs;

/// <summary>A player's file comes from anywhere: it is made into a song or refused with its reason, promptly, and never throws anything else.</summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// A MIDI header of 14 bytes in all: a length of 6, then format 1, one track and 96 ticks per
    /// quarter note.
    /// </summary>
    private static readonly byte[] Header = [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 1, 0, 96];

    /// <summary>
    /// Starts from a track that holds only the tempo and adds the asked number of note tracks, so
    /// Tune(2) has three. Each note track has 48 one-beat notes and lies a semitone above the one
    /// before.
    /// </summary>
    private static MidiBuilder Tune(int tracks = 2) => Enumerable.Range(0, tracks).Aggregate(
        new MidiBuilder(ticksPerBeat: 96).Track(t => t.Tempo(0, 100)),
        (midi, track) => midi.Track(t => t.Notes(Enumerable.Range(0, 48).Select(i => (60 + track + i % 7, (double)i, 1.0)))));

    /// <summary>
    /// The four bytes at the end are the end-of-track event and count towards the length: eight
    /// event bytes give 12. Only the low two bytes of the length are filled in, so events must stay
    /// under 64 KiB.
    /// </summary>
    private static byte[] Track(params byte[] events) =>
        [.. "MTrk"u8, 0, 0, (byte)((events.Length + 4) >> 8), (byte)(events.Length + 4), .. events, 0, 0xFF, 0x2F, 0];

    /// <summary>The import, failing with a TimeoutException where it would hang.</summary>
    private static Task<ImportedSong> ImportPromptly(byte[] bytes, string name) =>
        Task.Run(() => SongImporter.Import(bytes, name)).WaitAsync(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Each row spoils one thing. The cut of nine bytes leaves the last track shorter than its
    /// stated length. The delta time 8F FF FF 7F is 33,554,431 ticks, about 349,525 beats at 96
    /// ticks each, which makes the song too long although the file is tiny. C3 stands where a note
    /// number belongs, but data bytes must be below 80 hex. Header plus MaxFileBytes is over the
    /// size limit by the header's 14 bytes.
    /// </summary>
    public static TheoryData<string, byte[], ImportProblem> RefusedFiles => new()
    {
        { "x.mid", "plain text, not music"u8.ToArray(), ImportProblem.NotMusic },
        { "x.mid", [.. "MThd"u8, 0x7F, 0xFF, 0xFF, 0xFF, 0, 1, 0, 1, 0, 96], ImportProblem.Truncated },
        // A chunk that claims -8 bytes would otherwise be read again and again.
        { "x.mid", [.. Header, .. "XFIR"u8, 0xFF, 0xFF, 0xFF, 0xF8, .. Track(0, 0x90, 60, 64, 96, 0x80, 60, 0)], ImportProblem.Truncated },
        { "x.mid", [.. Tune().Build()[..^9]], ImportProblem.Truncated },
        { "x.mid", [.. Header, .. Track(0, 0x90, 60, 64, 0x8F, 0xFF, 0xFF, 0x7F, 0x80, 60, 0, 0x8F, 0xFF, 0xFF, 0x7F, 0x90, 62, 64)], ImportProblem.TooLarge },
        { "x.mid", [.. Header, .. Track(0, 0x90, 0xC3, 64, 10, 0x80, 60, 0)], ImportProblem.Damaged },
        { "x.mid", new MidiBuilder().Track(t => t.Tempo(0, 100)).Build(), ImportProblem.NoNotes },
        { "x.mid", [.. Header, .. new byte[ImportLimits.MaxFileBytes]], ImportProblem.TooLarge },
        { "x.abc", "X:1\nK:C\nCDE [K:G\n"u8.ToArray(), ImportProblem.Damaged },
        { "x.abc", "X:1\nK:C\nC/0 D E\n"u8.ToArray(), ImportProblem.Damaged },
        { "x.abc", "X:1\nK:C\nC99999999999 D\n"u8.ToArray(), ImportProblem.Damaged },
        { "x.abc", "X:1\nM:1000/4\nK:C\nCDEF|\n"u8.ToArray(), ImportProblem.Damaged },
        { "x.abc", "X:1\nL:4000/1\nK:C\nC4000 D4000|\n"u8.ToArray(), ImportProblem.TooLarge },
        { "x.abc", "X:1\nK:C\n|: z4 :|\n"u8.ToArray(), ImportProblem.NoNotes },
    };

    // One case holds a 4 MiB file: listed row by row ahead, the rows were copied into text again and again
    // (the test host grew past 4 GB and was killed on a busy machine); they run inside the one theory instead.
    [Theory]
    [MemberData(nameof(RefusedFiles), DisableDiscoveryEnumeration = true)]
    public async Task WhatCannotBeASongIsRefusedWithItsReason(string name, byte[] bytes, ImportProblem problem) =>
        Assert.Equal(problem, (await Assert.ThrowsAsync<SongImportException>(() => ImportPromptly(bytes, name))).Problem);

    /// <summary>
    /// In the late tune the upper track enters at beat 380 of 400, while the lower one plays from
    /// the start. The tuplet row is ABC text and the others are MIDI.
    /// </summary>
    public static TheoryData<string, byte[]> PlayableFiles => new()
    {
        // A time signature of no beats made bars of no length, and the bar count grew without end.
        { "zero meter", new MidiBuilder(ticksPerBeat: 96).Track(t => t.Meter(0, 0, 2).Notes(Enumerable.Range(0, 40).Select(i => (60 + i % 5, (double)i, 1.0)))).Build() },
        // Twelve voices of equal size: none has a tenth of the notes.
        { "twelve equal tracks", Tune(tracks: 12).Build() },
        // The tune comes in only after the pass is cut: the accompaniment carries the tiles.
        { "late tune", new MidiBuilder(ticksPerBeat: 96)
            .Track(t => t.Notes(Enumerable.Range(0, 400).Select(i => (48 + i % 5, (double)i, 1.0))))
            .Track(t => t.Notes(Enumerable.Range(0, 60).Select(i => (84 + i % 3, 380.0 + i / 3.0, 0.3))))
            .Build() },
        { "tuplet of none", "X:1\nT:Odd\nK:C\n(0CDE (1FGA | cdef gabc' |]\n"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(PlayableFiles))]
    public async Task OddButRealMusicStillBecomesASong(string what, byte[] bytes)
    {
        // The file name's extension follows the label, so a new ABC row must have a label that
        // starts with "tuplet" or it is imported as x.mid.
        var song = await ImportPromptly(bytes, what.StartsWith("tuplet", StringComparison.Ordinal) ? "x.abc" : "x.mid");

        Assert.True(song.Chart.Tiles.Count >= 3, what);
        Assert.Contains("\"tracks\"", song.SongFile);
    }

    [Fact]
    public async Task EveryNoteLandsOnAShippedPianoClip()
    {
        // Taken literally, the octave marks go below pitch 0 and above 127, for instance c'''' is
        // 72 + 48 = 120 and the longer runs go further.
        var song = await ImportPromptly(Encoding.UTF8.GetBytes("X:1\nT:Wide\nK:C\nC,,,,,,, c'''''''' C,,,, c'''' ^B,,,,,, _c''''''' | C D E F |]\n"), "wide.abc");
        var sounds = Path.Combine(ImportAllCommand.FindRoot(), "assets", "sounds");

        var pitches = song.Chart.Tiles.SelectMany(t => t.Notes).Select(n => n.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, NoteNames.Lowest, NoteNames.Highest));
        // Covers the whole range and not just the pitches of this song, so together with the range
        // check above it means a note in any imported song that stays in range has a clip.
        Assert.All(Enumerable.Range(NoteNames.Lowest, NoteNames.Highest - NoteNames.Lowest + 1),
            p => Assert.True(File.Exists(Path.Combine(sounds, NoteNames.Name(p) + ".ogg")), NoteNames.Name(p)));
    }

    [Fact]
    public async Task TitleAndComposerComeFromTheFileOrItsName()
    {
        // The doubled space and the control character must be gone from the title, which comes
        // from the first track's name and not from "Piano" on the second.
        var named = new MidiBuilder(ticksPerBeat: 96).Track(t => t.Text(0x03, "Morning  Song\u0007").Text(0x01, "Composer: Ann Lee"))
            .Track(t => t.Text(0x03, "Piano").Notes(Enumerable.Range(0, 40).Select(i => (60 + i % 5, (double)i, 1.0)))).Build();
        // E9 on its own is not valid UTF-8 but is é in Latin-1, so the name must be read as
        // Latin-1 to give Café.
        var latin1 = new MidiBuilder(ticksPerBeat: 96).Track(t => t.Text(0x03, [0x43, 0x61, 0x66, 0xE9]).Notes(Enumerable.Range(0, 40).Select(i => (60 + i % 5, (double)i, 1.0)))).Build();

        Assert.Equal(("Morning Song", "Ann Lee"), Names(await ImportPromptly(named, "x.mid")));
        Assert.Equal(("Café", ""), Names(await ImportPromptly(latin1, "x.mid")));
        // Tune writes no names, so the title is taken from the file name, without its extension
        // and with the underscore as a space.
        Assert.Equal(("my tune", ""), Names(await ImportPromptly(Tune().Build(), "my_tune.mid")));
        Assert.Equal(("Air", "J. Doe"), Names(await ImportPromptly("X:1\nT:Air\nC:J. Doe\nK:C\nCDEF GABc|cBAG FEDC|]\n"u8.ToArray(), "a.abc")));

        static (string, string) Names(ImportedSong song) => (song.Title, song.Composer);
    }

    [Fact]
    public async Task MutatedFilesAreImportedOrRefusedNeverCrashOrExhaustMemory()
    {
        // The seeds differ in layout, so mutations reach different reading paths: several tracks
        // at 96 ticks a beat, and one format 0 track at 480 with two channels, a 3/4 meter and a
        // status byte on every event.
        byte[][] seeds =
        [
            Tune(tracks: 3).Build(),
            new MidiBuilder(ticksPerBeat: 480, format: 0).Track(t => t.Tempo(0, 140).Meter(0, 3, 2)
                .Notes(Enumerable.Range(0, 90).Select(i => (72 + i % 9, i / 2.0, 0.5)), channel: 0)
                .Notes(Enumerable.Range(0, 30).Select(i => (40 + i % 4, i * 1.5, 1.5)), channel: 1)).Build(runningStatus: false),
        ];
        // Failures are gathered rather than asserted at once, so one run lists the bad indexes;
        // with the fixed seed, an index is enough to pick out its file.
        var failures = new List<string>();
        for (var i = 0; i < 400; i++)
        {
            var bytes = ImportFuzzCommand.Mutant(seeds, seed: 7, index: i);
            var import = Task.Run(() =>
            {
                // The counter belongs to the current thread, so both readings and the import must
                // stay in this one task body with no await between them. It adds up all that was
                // allocated, including what has since been collected.
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    SongImporter.Import(bytes, "fuzz.mid");
                }
                catch (SongImportException)
                {
                }
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            try
            {
                var allocated = await import.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
                // 64L << 20 is 64 MiB, or 67,108,864 bytes; the shift by 20 in the message turns
                // bytes back into MiB.
                if (allocated > 64L << 20)
                {
                    failures.Add(i + ": allocated " + (allocated >> 20) + " MiB for " + bytes.Length + " bytes");
                }
            }
            catch (TimeoutException)
            {
                failures.Add(i + ": hung");
                // WaitAsync gives up waiting but does not stop the import, so going on could pile
                // up more stuck threads.
                break;
            }
            catch (Exception ex)
            {
                // A refusal is caught inside the task, so what arrives here is some other
                // exception, and it counts as a failure.
                failures.Add(i + ": " + ex.GetType().Name + " " + ex.Message);
            }
        }

        Assert.Empty(failures);
    }
}
