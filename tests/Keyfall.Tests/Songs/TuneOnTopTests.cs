/*
 * Runs small two-part songs through the whole path from MIDI bytes to chart and checks where the
 * accompaniment ends up. Arrange builds and reads the file, then calls ChartArranger with the
 * tune's track named. The theory takes its sources from Cases by key and tests the pitch limit and
 * harmony; the fact covers accompaniment that needs no moving.
 */
using Keyfall.Import;

namespace Keyfall.Tests.Songs;

/// <summary>The tune is the highest note heard at every touch, whatever the source's accompaniment does.</summary>
public sealed class TuneOnTopTests
{
    /// <summary>
    /// Eight steps up and down the C major scale, topping out at 67; the cases index it modulo 8.
    /// </summary>
    private static readonly int[] Low = [60, 62, 64, 65, 67, 65, 64, 62];

    /// <summary>
    /// The tempo track is track 0, which makes the tune track 1, matching MelodyTrack, and the
    /// accompaniment track 2.
    /// </summary>
    private static SongChart Arrange(Action<MidiBuilder.TrackWriter> tune, Action<MidiBuilder.TrackWriter> accompaniment) =>
        ChartArranger.Arrange(MidiReader.Read(new MidiBuilder().Track(t => t.Tempo(0, 100)).Track(tune).Track(accompaniment).Build()),
            new ImportOptions { MelodyTrack = 1, MinSeconds = 1 });

    /// <summary>
    /// Each accompaniment uses only C major pitches, which the harmony check relies on. In the
    /// second-voice case, for example, beat 0 has 74 over a tune note of 60. The interlude fills
    /// beats 16 to 32, exactly the gap between the tune's two halves.
    /// </summary>
    private static readonly Dictionary<string, (Action<MidiBuilder.TrackWriter> Tune, Action<MidiBuilder.TrackWriter> Accompaniment)> Cases = new()
    {
        ["a chord above the tune"] = (
            t => t.Notes(Enumerable.Range(0, 32).Select(i => (Low[i % 8], (double)i, 1.0))),
            a => a.Notes(Enumerable.Range(0, 32).SelectMany(i => new[] { (48, (double)i, 1.0), (76, i, 1.0), (79, i, 1.0) }))),
        ["a fill above a held tune note"] = (
            t => t.Notes(Enumerable.Range(0, 16).Select(i => (Low[i % 8], i * 2.0, 2.0))),
            a => a.Notes(Enumerable.Range(0, 64).Select(i => (84 + i % 3 * 2, i * 0.5, 0.5)))),
        ["a second voice above the tune"] = (
            t => t.Notes(Enumerable.Range(0, 32).Select(i => (Low[i % 8], (double)i, 1.0))),
            a => a.Notes(Enumerable.Range(0, 32).Select(i => (Low[(i + 4) % 8] + 7, (double)i, 1.0)))),
        ["a tune crossing a held chord"] = (
            t => t.Notes(Enumerable.Range(0, 32).Select(i => (55 + i % 16 * 2, (double)i, 1.0))),
            a => a.Notes(Enumerable.Range(0, 8).SelectMany(bar => new[] { (64, bar * 4.0, 4.0), (67, bar * 4.0, 4.0), (72, bar * 4.0, 4.0) }))),
        ["an interlude two octaves up while the tune rests"] = (
            t => t.Notes(Enumerable.Range(0, 16).Select(i => (Low[i % 8], (double)i, 1.0)).Concat(Enumerable.Range(0, 16).Select(i => (Low[i % 8], 32.0 + i, 1.0)))),
            a => a.Notes(Enumerable.Range(0, 32).Select(i => (new[] { 84, 88, 91, 86 }[i % 4], 16.0 + i * 0.5, 0.5)))),
    };

    public static TheoryData<string> Sources => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Sources))]
    public void AccompanimentStaysUnderTheTuneAndFillsUnderItsTopKeepingTheirHarmony(string what)
    {
        var chart = Arrange(Cases[what].Tune, Cases[what].Accompaniment);

        var notes = chart.Tiles.SelectMany(t => t.Notes).OrderBy(n => n.Slot).ToList();
        var melody = notes.Where(n => n.Melody).ToList();
        // Max throws on an empty list, so a chart without tune notes fails here.
        var top = melody.Max(n => n.Pitch);
        Assert.All(notes.Where(n => !n.Melody), n =>
        {
            // In a long rest of the tune (eight rows or more without a tune note) only the tune's top bounds it.
            var before = melody.LastOrDefault(m => m.Slot <= n.Slot);
            // With no later tune note the next slot is int.MaxValue, so the time after the last
            // one counts as a long rest.
            var next = melody.Where(m => m.Slot > n.Slot).Select(m => m.Slot).DefaultIfEmpty(int.MaxValue).First();
            // Length 0 means no tune note has started yet. Otherwise the note must have ended and
            // the whole gap must span eight slots: a tune note at slot 0 of length 4 with the next
            // at 12 leaves 8, a rest; with the next at 11 it leaves 7, and the previous pitch
            // still bounds the accompaniment.
            var resting = before.Length == 0 || (n.Slot >= before.Slot + before.Length && next - (before.Slot + before.Length) >= 8);
            Assert.True(resting ? n.Pitch <= top : n.Pitch < before.Pitch,
                what + ": " + NoteNames.Name(n.Pitch) + " at slot " + n.Slot + " over " + (resting ? "the tune's top " + NoteNames.Name(top) : "the tune's " + NoteNames.Name(before.Pitch)));
        });
        // Moved by whole octaves: the harmony (the pitch classes) is the source's.
        Assert.All(notes.Where(n => !n.Melody), n => Assert.Contains(n.Pitch % 12, new[] { 0, 2, 4, 5, 7, 9, 11 }));
        // Assert.All passes on an empty sequence, so this proves that some accompaniment survived
        // to be checked.
        Assert.Contains(notes, n => !n.Melody);
    }

    [Fact]
    public void AccompanimentAlreadyUnderTheTuneIsLeftWhereItIs()
    {
        // The tune is raised an octave to 72 through 79, clear of the chord's top note, 64.
        var chart = Arrange(t => t.Notes(Enumerable.Range(0, 32).Select(i => (Low[i % 8] + 12, (double)i, 1.0))),
            a => a.Notes(Enumerable.Range(0, 32).SelectMany(i => new[] { (48, (double)i, 1.0), (55, i, 1.0), (64, i, 1.0) })));

        // Grouping by slot shows that the chord stays complete as well as unmoved: a slot with a
        // missing, extra or shifted note fails.
        Assert.All(chart.Tiles.SelectMany(t => t.Notes).Where(n => !n.Melody).GroupBy(n => n.Slot), g => Assert.Equal(new[] { 48, 55, 64 }, g.Select(n => n.Pitch).Order()));
    }
}
