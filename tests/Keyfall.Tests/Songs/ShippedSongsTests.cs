/*
 * Guards the songs in the assets folder and the order they ship in. The first test reads the
 * transcription with AbcReader and the finished chart with SongFileView, then compares them as
 * MIDI pitches. The second drives ShippedOrder in a temporary folder, where each Extend call
 * builds on the list the previous one stored.
 */
using Keyfall.Engine;
using Keyfall.Import;
using Keyfall.Tools.Songs;

namespace Keyfall.Tests.Songs;

public sealed class ShippedSongsTests
{
    private static readonly string Assets = AssetPaths.FindAssetsFolder();

    [Fact]
    public void JingleBellsPlaysOurTranscriptionsTuneNoteForNoteWithItsChorusTwice()
    {
        var source = Path.Combine(ImportAllCommand.FindRoot(), "tools", "Keyfall.Tools", "Songs", "abc", "jingle-bells.abc");
        var score = AbcReader.Read(source);
        // The lowest track number that has notes is taken as the melody.
        var melodyTrack = score.Notes.Min(n => n.Track);
        var tune = score.Notes.Where(n => n.Track == melodyTrack).OrderBy(n => n.Start).Select(n => n.Pitch).ToList();
        // Single fails the test if the song is missing or shipped under two numbers.
        var file = Directory.GetFiles(Path.Combine(Assets, "songs"), "*-jingle-bells.json").Single();
        var song = SongFileView.Parse(File.ReadAllText(file));

        // The tune of each tile is its first note; one pass of the chart is the transcription.
        var played = song.Tiles.Where(t => t.Notes.Count > 0).Select(t => NoteNames.Midi(t.Notes[0].Name)).ToList();
        // Only the first tune.Count tiles are compared, since the chart may go on after one full
        // pass; a shorter chart fails.
        Assert.Equal(tune, played.Take(tune.Count));
        // "Jingle bells, jingle bells, jingle all the way": B B B, B B B, B D G A B.
        int[] chorus = [71, 71, 71, 71, 71, 71, 71, 74, 67, 69, 71];
        // Tries each start that leaves room for all 11 chorus notes; a chart of 30 tiles has 20
        // such starts, 0 to 19.
        var starts = Enumerable.Range(0, played.Count - chorus.Length + 1).Where(i => played.Skip(i).Take(chorus.Length).SequenceEqual(chorus)).ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(song.Tiles, t => Assert.True(t.Time < song.Duration));
    }

    [Fact]
    public void NewSongsJoinAtTheEndAndAShippedSongNeverMoves()
    {
        var folder = Directory.CreateTempSubdirectory("keyfall-shipped-").FullName;
        try
        {
            ShippedOrder.Extend(folder, ["001-a.json", "002-b.json"]);
            ShippedOrder.Extend(folder, ["001-a.json", "002-b.json", "003-c.json"]);
            Assert.Equal(["001-a.json", "002-b.json", "003-c.json"], ShippedOrder.Read(folder));

            // Songs 1 and 2 have swapped names here, and a new fourth song is offered in the same
            // call.
            var moved = Assert.Throws<SongImportException>(() => ShippedOrder.Extend(folder, ["001-b.json", "002-a.json", "003-c.json", "004-d.json"]));
            Assert.Contains("song 1 shipped as 001-a.json but is now 001-b.json", moved.Message);
            // Still three entries: the refused call did not add 004-d.json either.
            Assert.Equal(3, ShippedOrder.Read(folder).Count);
            // A recorded song that is missing from the new list counts as a move too.
            Assert.NotNull(ShippedOrder.FirstMove(ShippedOrder.Read(folder), ["001-a.json", "002-b.json"]));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
