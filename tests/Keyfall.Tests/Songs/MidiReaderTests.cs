/*
 * Checks MidiReader against byte arrays, most of them encoded by MidiBuilder. The good-input tests
 * compare notes, tempos, meters and track numbers with what was put in, while the bad-input theory
 * feeds broken or unsupported data and expects a SongImportException with a one-line message.
 */
using Keyfall.Import;

namespace Keyfall.Tests.Songs;

public sealed class MidiReaderTests
{
    /// <summary>
    /// Track 0 holds only tempo and meter, so the tune is track 1 and the bass track 2. Meter power
    /// 2 is what reads back as denominator 4.
    /// </summary>
    private static MidiBuilder Tune() => new MidiBuilder(ticksPerBeat: 96)
        .Track(t => t.Tempo(0, 90).Meter(0, 3, 2))
        .Track(t => t.Note(60, 0, 1).Note(64, 1, 1).Note(67, 2, 0.5).Note(72, 2.5, 3.5))
        .Track(t => t.Note(48, 0, 3, channel: 1).Note(55, 0, 3, channel: 1));

    [Fact]
    public void ReadsNotesTemposAndMetersWithAndWithoutRunningStatus()
    {
        var plain = MidiReader.Read(Tune().Build(runningStatus: false));
        var running = MidiReader.Read(Tune().Build(runningStatus: true));

        Assert.Equal(plain.Notes, running.Notes);
        // Rounded because the file stores whole microseconds per beat, so 90 does not come back
        // exactly.
        Assert.Equal(new[] { (0.0, 90.0) }, running.Tempos.Select(t => (t.Beat, Math.Round(t.QuarterBpm, 3))));
        Assert.Equal((0.0, 3, 4), running.Meters.Single());
        Assert.Equal(3, running.TrackCount);
        Assert.Equal(new[] { (72, 2.5, 3.5, 1), (48, 0.0, 3.0, 2) },
            running.Notes.Where(n => n.Pitch is 72 or 48).OrderByDescending(n => n.Pitch).Select(n => (n.Pitch, n.Start, n.Length, n.Track)));
        Assert.Equal(6, running.Notes.Count);
    }

    [Fact]
    public void FormatZeroTellsTheTracksApartByChannel()
    {
        // Both notes share one track chunk, so only the channel can separate them; the expected
        // Track values are the channels 0 and 3.
        var score = MidiReader.Read(new MidiBuilder(format: 0)
            .Track(t => t.Tempo(0, 120).Note(72, 0, 1, channel: 0).Note(40, 0, 2, channel: 3))
            .Build());

        Assert.Equal(new[] { (40, 3), (72, 0) }, score.Notes.OrderBy(n => n.Pitch).Select(n => (n.Pitch, n.Track)));
    }

    /// <summary>
    /// The handmade headers declare length 6, format 1, one track and 96 ticks per beat. The
    /// truncated track claims 40 bytes but holds three; the SMPTE case sets the top bit of the
    /// timing field (0xE7).
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "text", "this is not music"u8.ToArray(), "is not a MIDI file" },
        { "no notes", new MidiBuilder().Track(t => t.Tempo(0, 100)).Build(), "has no notes" },
        { "zero-length track", [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 1, 0, 96, .. "MTrk"u8, 0, 0, 0, 0], "has zero length" },
        { "truncated track", [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 1, 0, 96, .. "MTrk"u8, 0, 0, 0, 40, 0, 0x90, 60], "is truncated" },
        { "SMPTE timing", [.. "MThd"u8, 0, 0, 0, 6, 0, 1, 0, 1, 0xE7, 40], "SMPTE" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadInputGivesOneClearMessage(string what, byte[] data, string expected)
    {
        var error = Assert.Throws<SongImportException>(() => MidiReader.Read(data, "x.mid"));
        Assert.Contains(expected, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.NotEmpty(what);
    }
}
